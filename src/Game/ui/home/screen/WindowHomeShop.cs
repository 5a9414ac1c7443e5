/*
 * Shows the shop as one vertical scroll list and keeps its sections and tiles in step with the
 * player's state. BuildLayout creates the whole tree once and fills the tile lists, so it must
 * come before OnInitialize, which sets visibility and grid sizes, rebuilds the layout and then
 * reinitializes the tiles. Shop events call Refresh, which repeats that pass through Initialize.
 * Scroll requests go from ScrollTo to ScrollRoutine, which asks TargetOf for the offset; a request
 * made while the page is inactive waits in _pendingScroll until OnShow.
 */
using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The home screen's shop page: one vertical list of sections (subscription, chests, crystal packs,
/// gold packs, header offers) under their headers. The page owns no purchase: each tile talks to the
/// shop itself. The page decides which sections show, lays the crystal grid out around the
/// first-purchase band, refreshes every tile when the shop changes, and scrolls to a section on request.
/// </summary>
public sealed class WindowHomeShop : WindowHomeContent
{
    /// <summary>
    /// Three cells fill the list's width exactly: 3 * 320 plus two gaps of 20 plus side paddings of
    /// 20 and 20 make 1040, the value of ListWidth. A wider cell, gap or padding would overflow the
    /// frame.
    /// </summary>
    public static readonly Vector2 CrystalCell = new(320f, 500f);
    public const string SubscriptionHeaderKey = "window_shop_header_subscription";
    public const string ChestsHeaderKey = "window_shop_header_chests";
    public const string CrystalsHeaderKey = "window_shop_header_crystals";
    public const string GoldHeaderKey = "window_shop_header_gold";
    public const string SubscriptionPackId = "shop_pack_subscription_1";

    private const float ListWidth = 1040f;

    private RectTransform _content = null!;
    private UiCustomScrollRect _itemsScroll = null!;
    private readonly List<WindowShopSubscriptionItem> _subscription = [];
    private readonly List<WindowShopChestItem> _chests = [];
    private readonly List<WindowShopCrystalsItem> _crystals = [];
    private readonly List<WindowShopGoldItem> _gold = [];
    private readonly List<WindowShopSpecialOffer> _special = [];
    private RectTransform _subscriptionContainer = null!;
    private RectTransform _chestsContainer = null!;
    private RectTransform _crystalsContainer = null!;
    private RectTransform _goldContainer = null!;
    private RectTransform _specialContainer = null!;
    private UiText _specialTitle = null!;
    private GridLayoutGroup _itemsCrystalsGrid = null!;
    /// <summary>
    /// The fixed-height frame that carries the crystal grid; it does not scroll by itself.
    /// OnInitialize changes its height.
    /// </summary>
    private RectTransform _itemsCrystalsScrollRect = null!;
    /// <summary>
    /// Covers only the wait before a scroll and its start. The movement itself is a tween on the
    /// list content, which is why IsScrolling checks both.
    /// </summary>
    private Routine? _scrollRoutine;
    /// <summary>
    /// The last request made while the page was inactive. A newer one replaces it, so at most one
    /// scroll is played on show.
    /// </summary>
    private (int Index, bool Immediately)? _pendingScroll;

    /// <summary>The chest tiles; the tutorial's chest step points at the first one.</summary>
    public IReadOnlyList<WindowShopChestItem> Chests => _chests;

    public IReadOnlyList<WindowShopCrystalsItem> Crystals => _crystals;

    public IReadOnlyList<WindowShopGoldItem> Gold => _gold;

    public IReadOnlyList<WindowShopSubscriptionItem> Subscriptions => _subscription;

    public IReadOnlyList<WindowShopSpecialOffer> Special => _special;

    public UiCustomScrollRect ItemsScroll => _itemsScroll;

    public RectTransform ContentArea => _content;

    public GameObject SubscriptionSection => _subscriptionContainer.GameObject;

    public GameObject ChestsSection => _chestsContainer.GameObject;

    public GameObject CrystalsSection => _crystalsContainer.GameObject;

    public GameObject GoldSection => _goldContainer.GameObject;

    public GameObject SpecialSection => _specialContainer.GameObject;

    public GridLayoutGroup CrystalsGrid => _itemsCrystalsGrid;

    public RectTransform CrystalsFrame => _itemsCrystalsScrollRect;

    /// <summary>The list content's vertical offset: 0 at the top, growing as the list scrolls down.</summary>
    public float ScrollPosition => _itemsScroll.Content!.AnchoredPosition.Y;

    /// <summary>True while a requested scroll is on its way.</summary>
    public bool IsScrolling => _scrollRoutine is { IsDone: false, IsStopped: false } || Runtime.Tweens.IsTweening(_itemsScroll.Content!);

    public override void SetYOffset(float val) => SetTopOffset(_content, val);

    /// <summary>Brings the section of a pack type into view; subscriptions and any other type do nothing.</summary>
    public void ScrollTo(ShopPackType type, bool immediately)
    {
        // The result is a section, not a number: its sibling index is looked up afterwards, so
        // reordering the sections in BuildLayout needs no change here.
        var section = type switch
        {
            ShopPackType.Chest => _chestsContainer,
            ShopPackType.Gold => _goldContainer,
            ShopPackType.Crystals => _crystalsContainer,
            ShopPackType.Special => _specialContainer,
            _ => null,
        };
        if (section is not null)
            ScrollTo(section.Transform.GetSiblingIndex(), immediately);
    }

    /// <summary>Scrolls until the top of the list's child at <paramref name="index"/> reaches the top of the view.</summary>
    public void ScrollTo(int index, bool immediately)
    {
        // Drops an earlier request that is still waiting for its frame to end. A tween that has
        // already started is not ended here but by KillTweens in ScrollRoutine.
        StopRoutine(_scrollRoutine);
        // The currency panel asks while the pages are still on their way here: the page is not drawn
        // yet, so the scroll waits for it to show.
        if (!GameObject.ActiveInHierarchy)
        {
            _pendingScroll = (index, immediately);
            return;
        }
        // Cleared once a scroll really starts, so the next OnShow does not replay an old request.
        _pendingScroll = null;
        _scrollRoutine = StartRoutine(ScrollRoutine(index, immediately));
    }

    /// <summary>The list offset that puts the child's top at the top of the view, within the list's reach.</summary>
    public float TargetOf(int index)
    {
        var content = _itemsScroll.Content!;
        // An index out of range, or a child without a RectTransform, yields the current offset, so
        // the scroll that follows moves nothing.
        if (index < 0 || index >= content.Transform.ChildCount || content.Transform.GetChild(index).GameObject.GetComponent<RectTransform>() is not { } child)
            return content.AnchoredPosition.Y;
        // The child's position is that of its pivot, measured downwards as a negative number, so
        // the part above the pivot is taken off. A child at -600, 400 high with its pivot at 0.5,
        // has its top at 600 - 200 = 400.
        var top = -child.AnchoredPosition.Y - child.SizeDelta.Y * (1f - child.Pivot.Y);
        // The furthest offset that still fills the view: a list of 3000 in a view of 1400 stops at
        // 1600. The floor of 0 serves a list shorter than the view, and keeps the upper bound
        // given to Math.Clamp from falling below the lower one, which would throw.
        var reach = MathF.Max(0f, content.SizeDelta.Y - _itemsScroll.ViewRect.Size.Y);
        return Math.Clamp(top, 0f, reach);
    }

    protected override void OnSubscribe()
    {
        // Once the store is initialized, OnInitialize already runs with its products known, so the
        // event is needed only when the store is not ready at this point.
        if (InAppPurchaseManager.Instance is not { IsInitialized: true })
            this.Subscribe<IapInitializedEvent>(_ => Refresh());
        this.Subscribe<ShopBuyShopPackEvent>(_ => Refresh());
        this.Subscribe<ShopSubscriptionUpdateEvent>(_ => Refresh());
        this.Subscribe<TutorialStepCompleteEvent>(e =>
        {
            // Finishing this step only adds the chests section, so it is switched on directly,
            // without reinitializing the tiles. OnInitialize reaches the same state from the
            // stored step.
            if (e.Tutorial?.Id == TutorialStepType.GetStageReward)
                _chestsContainer.GameObject.SetActive(true);
        });
    }

    protected override void OnShow()
    {
        if (_pendingScroll is { } pending)
            ScrollTo(pending.Index, pending.Immediately);
    }

    /// <summary>
    /// Runs again on each refresh, so it sets absolute values from the current state and never adds
    /// to what an earlier pass left.
    /// </summary>
    protected override void OnInitialize()
    {
        var bought = ShopPrices.CrystalsBought;
        _chestsContainer.GameObject.SetActive(HomeServices.Of(Runtime).Tutorial.IsStepComplete(TutorialStepType.GetStageReward));
        var subscription = ProfileContext.Current.Player?.Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1);
        // Hidden only for an active subscription; with no player or no such subscription the
        // pattern does not match and the offer shows.
        _subscriptionContainer.GameObject.SetActive(subscription is not { IsActive: true });
        _specialContainer.GameObject.SetActive(ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.ShopHeader).Count > 0);

        var padding = _itemsCrystalsGrid.Padding;
        // Two rows of 500 need 30 + 500 + 10 + 500 + 40 = 1080 before the first purchase and 10 +
        // 500 - 20 + 500 + 40 = 1030 after it. The frame heights below, 1200 and 1120, leave room
        // for both, so change these numbers together.
        _itemsCrystalsGrid.Padding = padding with { Top = bought ? 10f : 30f };
        _itemsCrystalsGrid.Spacing = new Vector2(_itemsCrystalsGrid.Spacing.X, bought ? -20f : 10f);
        foreach (var carousel in _special)
            carousel.SetAttributes(_specialTitle);
        var height = bought ? 1120f : 1200f;
        // The two heights differ by 80, so the tolerance of 1 only skips a pass that would set the
        // same height again.
        if (MathF.Abs(_itemsCrystalsScrollRect.SizeDelta.Y - height) > 1f)
        {
            _itemsCrystalsScrollRect.SizeDelta = new Vector2(_itemsCrystalsScrollRect.SizeDelta.X, height);
            // The section's layout group controls its children's heights and takes them from the
            // preferred height, so setting SizeDelta alone would not last.
            _itemsCrystalsScrollRect.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = height;
        }

        // Applies the new visibility and heights at once; until then the section positions and
        // list height that TargetOf reads would still be the old ones.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_itemsScroll.Content!);
        _itemsScroll.SetParentScroll(Scroll);
        // The cast of the first list to ShopTile lets the differently typed lists join into one
        // sequence.
        foreach (var tile in _chests.Cast<ShopTile>().Concat(_subscription).Concat(_crystals).Concat(_gold).Concat(_special))
        {
            tile.SetScroll(_itemsScroll);
            tile.ReInitialize();
        }
    }

    /// <summary>
    /// Does nothing while Scroll is null, because Initialize needs it; the page then takes up the
    /// current state when it is initialized.
    /// </summary>
    private void Refresh()
    {
        if (Scroll is not null)
            Initialize(Scroll);
    }

    private IEnumerator ScrollRoutine(int index, bool immediately)
    {
        // The target is worked out after this wait, from the layout as it stands at the end of the
        // frame and not as it was when the scroll was requested.
        yield return new WaitForEndOfFrame();
        var content = _itemsScroll.Content!;
        // An older tween or leftover scroll movement would go on shifting the content and pull it
        // away from the new target.
        content.KillTweens();
        _itemsScroll.StopMovement();
        var target = TargetOf(index);
        // Half the distance, capped at 1: the cap is reached from a distance of 2 units, so in
        // practice an animated scroll takes the full 1 whatever its length. A distance of 0 gives
        // 0 and ends in the direct branch below.
        var duration = immediately ? 0f : Math.Min(MathF.Abs(content.AnchoredPosition.Y - target) * 0.5f, 1f);
        if (duration <= 0f)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, target);
            yield break;
        }
        // The content is set as the tween's target so that KillTweens and IsScrolling, which both
        // look tweens up by the content, can find it.
        content.TweenAnchorPosY(target, duration).SetRealtime().SetTarget(content);
    }

    internal override void BuildLayout()
    {
        _content = WindowLook.Stretched(Transform, "Content");
        var view = WindowLook.Stretched(_content.Transform, "Items");
        // Keeps the list clear of the currency panel, with 10 to spare, and of the bottom panel.
        view.OffsetMax = new Vector2(0f, -(WindowCurrency.Height + 10f));
        view.OffsetMin = new Vector2(0f, WindowHomeBottomPanel.Height);
        var catcher = view.GameObject.AddComponent<Image>();
        // Alpha 0 keeps the image invisible; it gives the view a graphic of its own in the gaps
        // between tiles.
        catcher.Color = new Color(0f, 0f, 0f, 0f);
        view.GameObject.AddComponent<RectMask>();
        _itemsScroll = view.GameObject.AddComponent<UiCustomScrollRect>();
        _itemsScroll.Horizontal = false;
        _itemsScroll.Vertical = true;
        _itemsScroll.Viewport = view;
        var list = WindowLook.Rect(view.Transform, "List", new Vector2(ListWidth, 0f));
        // Anchor and pivot both sit at the top, so an offset of 0 means the top of the list and
        // larger values mean further down. ScrollPosition and TargetOf rely on this.
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 1f);
        list.Pivot = new Vector2(0.5f, 1f);
        list.AnchoredPosition = Vector2.Zero;
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 40f;
        column.Padding = new RectOffset(0f, 0f, 30f, 60f);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // The list starts with height 0 and grows to the sum of its visible sections, spacing and
        // padding; TargetOf takes its reach from that height.
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _itemsScroll.Content = list;

        _subscriptionContainer = Section(list, "Subscription", SubscriptionHeaderKey, out _);
        _subscription.Add(WindowShopSubscriptionItem.Build(_subscriptionContainer.Transform, SubscriptionPackId, new Vector2(ListWidth, 320f)));

        _chestsContainer = Section(list, "Chests", ChestsHeaderKey, out _);
        // Stands in the section above the row, outside the chest tile, and is handed to the rare
        // chest through SetSpecialHeader.
        var rareHeader = HomeLook.Label(_chestsContainer.Transform, "RareKeyHeader", new Vector2(ListWidth, 0f), ShopLook.Top, Vector2.Zero, WindowLook.SmallSize, ShopLook.Keys);
        rareHeader.GameObject.AddComponent<TextUiLocalizer>().SetText("window_shop_rare_key_header", "", "");
        rareHeader.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
        // Two chests of 500 and the gap of 30 take 1030 of the 1040 available.
        var chestRow = Row(_chestsContainer, "Row", 700f, 30f);
        _chests.Add(WindowShopChestItem.Build(chestRow.Transform, "ChestUsual", "shop_pack_chest_usual", new Vector2(500f, 700f)));
        var rare = WindowShopChestItem.Build(chestRow.Transform, "ChestRare", "shop_pack_chest_rare", new Vector2(500f, 700f));
        rare.SetSpecialHeader(rareHeader);
        _chests.Add(rare);

        _crystalsContainer = Section(list, "Crystals", CrystalsHeaderKey, out _);
        // Starts at the height used before the first purchase; OnInitialize lowers it to 1120
        // afterwards.
        _itemsCrystalsScrollRect = WindowLook.Rect(_crystalsContainer.Transform, "Frame", new Vector2(ListWidth, 1200f));
        _itemsCrystalsScrollRect.GameObject.AddComponent<LayoutElement>().PreferredHeight = 1200f;
        _itemsCrystalsGrid = _itemsCrystalsScrollRect.GameObject.AddComponent<GridLayoutGroup>();
        _itemsCrystalsGrid.CellSize = CrystalCell;
        _itemsCrystalsGrid.Spacing = new Vector2(20f, 10f);
        _itemsCrystalsGrid.Padding = new RectOffset(20f, 20f, 30f, 40f);
        _itemsCrystalsGrid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        _itemsCrystalsGrid.ConstraintCount = 3;
        _itemsCrystalsGrid.ChildAlignment = TextAnchor.UpperCenter;
        // Ids run from shop_pack_crystals_1 to shop_pack_crystals_6, which makes two rows of
        // three. Another row would not fit the frame heights set in OnInitialize.
        for (var i = 1; i <= 6; i++)
            _crystals.Add(WindowShopCrystalsItem.Build(_itemsCrystalsScrollRect.Transform, "shop_pack_crystals_" + i));

        _goldContainer = Section(list, "Gold", GoldHeaderKey, out _);
        var goldRow = Row(_goldContainer, "Row", 440f, 20f);
        for (var i = 1; i <= 3; i++)
            _gold.Add(WindowShopGoldItem.Build(goldRow.Transform, "shop_pack_gold_" + i, new Vector2(320f, 440f)));

        // The empty key leaves this header without a localizer, and OnInitialize passes it to the
        // special offer tile through SetAttributes.
        _specialContainer = Section(list, "Special", "", out _specialTitle);
        _special.Add(WindowShopSpecialOffer.Build(_specialContainer.Transform, new Vector2(ListWidth, 560f)));
    }

    /// <summary>A section of the list: a header over its tiles, stacked.</summary>
    private static RectTransform Section(RectTransform list, string name, string headerKey, out UiText header)
    {
        // Height 0 is only a start: the list's column sets the real one from the stack of header
        // and tiles.
        var section = WindowLook.Rect(list.Transform, name, new Vector2(ListWidth, 0f));
        var stack = section.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 16f;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        stack.ChildForceExpandHeight = false;
        stack.ChildAlignment = TextAnchor.UpperCenter;
        header = HomeLook.Label(section.Transform, "Header", new Vector2(ListWidth, 80f), ShopLook.Top, Vector2.Zero, 56f, WindowLook.Ink);
        header.GameObject.AddComponent<LayoutElement>().PreferredHeight = 80f;
        if (headerKey.Length > 0)
            header.GameObject.AddComponent<TextUiLocalizer>().SetText(headerKey, "", "");
        return section;
    }

    private static RectTransform Row(RectTransform section, string name, float height, float spacing)
    {
        var row = WindowLook.Rect(section.Transform, name, new Vector2(ListWidth, height));
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        // Children keep the size they were built with and are only placed side by side, centred,
        // so their widths and gaps must add up to no more than ListWidth.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }
}
