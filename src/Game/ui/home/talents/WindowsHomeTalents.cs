/*
 * Runs the purchase of a random talent and keeps the grid, price and count up to date. A tap on
 * the learn button checks the gold and draws the winner at once; Roll then only animates towards
 * that result and calls Grant, which changes the profile and takes the gold. If the page is hidden
 * first, OnHide stops the animation and calls Grant itself. The pending field holds the unsettled
 * purchase, and both paths clear it before granting, so one tap is settled only once. BuildLayout
 * must come before Fill, which writes to the elements it creates.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The home screen's talents page. The player does not pick a talent: the learn button buys a random
/// one that can be learned or raised, shown as two seconds of glow hopping over the grid that settles
/// on the winner, and then its popup. The grid, the price and the count of steps bought follow the
/// level, talent and currency events.
/// </summary>
/// <remarks>The roll runs on game time and belongs to the page; a tap while it runs is ignored.</remarks>
public sealed class WindowsHomeTalents : WindowHomeContent
{
    public const string NeedLevelKey = "window_home_talents_need_lvl";
    public const string NeedMoneyKey = "window_home_talents_need_money";
    public const string ImprovedKey = "window_home_talents_improved_times";
    public const string LearnKey = "window_home_talents_learn";
    public const float ShuffleSeconds = 2f;
    public const float HopSeconds = 0.125f;
    public const float SettleSeconds = 0.25f;
    /// <summary>
    /// Three flashes of 0.25 seconds add 0.75 seconds to the two-second shuffle.
    /// </summary>
    public const int SettleFlashes = 3;

    private RectTransform _content = null!;
    private readonly List<WindowsHomeTalentButton> _talents = [];
    private UiText _learnPrice = null!;
    private UiText _learnCount = null!;
    private Button _learButton = null!;
    private GameObject _tutorialArrowContainer = null!;
    private NotificationController.Notification? _notification;
    private UiText _unableLearnTitle = null!;
    private AudioManager.AudioTrack? _track;
    private Routine? _roll;
    /// <summary>
    /// Set from the tap until the purchase is granted. While it has a value, the winner is chosen
    /// but nothing is learned or charged yet.
    /// </summary>
    private (Static.Talent Winner, long Price)? _pending;

    public IReadOnlyList<WindowsHomeTalentButton> Talents => _talents;

    /// <summary>
    /// True while Roll runs; it blocks further taps, and OnHide must reset it because a stopped
    /// routine never reaches its own reset.
    /// </summary>
    public bool IsWork { get; private set; }

    public Transform TutorialArrowContainer => _tutorialArrowContainer.Transform;

    public Button LearnButton => _learButton;

    public string PriceText => _learnPrice.Text;

    public string CountText => _learnCount.Text;

    /// <summary>Why the learn button is locked; empty while it is not.</summary>
    public string UnableText => _unableLearnTitle.GameObject.ActiveSelf ? _unableLearnTitle.Text : "";

    public WindowsHomeExtraTalents ExtraTalents { get; private set; } = null!;

    public override void SetYOffset(float val) => SetTopOffset(_content, val);

    /// <summary>
    /// Redraws the whole page from the profile. Initialize on each cell looks up the learned talent
    /// again, which a bare Refresh would not do.
    /// </summary>
    public void Fill()
    {
        var records = TalentsProvider.Instance.TalentsList;
        for (var i = 0; i < records.Count && i < _talents.Count; i++)
            _talents[i].Initialize(records[i]);
        // Covers the cells that have no record, which draw themselves locked.
        foreach (var button in _talents)
            button.Refresh();
        var points = TalentsHelper.GetTotalAvaliableTalents();
        _learnPrice.Text = TalentsHelper.GetLevelTalentPrice().ToString(CultureInfo.InvariantCulture);
        var level = ProfileContext.CurrentPlayer.Level;
        // The count of steps bought may equal the level but not pass it: at level 5 a player with
        // 5 steps can buy a sixth, and with 6 the button locks. Gold is not tested here, since a
        // tap without enough of it is routed to the shortfall handling.
        var canLearn = level >= points && (TalentsHelper.GetTalentsToLearn().Count > 0 || TalentsHelper.GetTalentsToUpgrade().Count > 0);
        _learButton.Interactable = canLearn;
        _unableLearnTitle.GameObject.SetActive(!canLearn);
        if (!canLearn)
            _unableLearnTitle.Text = LocalizationHelper.GetLocale(level < points ? NeedLevelKey : NeedMoneyKey);
        _learnCount.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(ImprovedKey), points);
        // The price text may have changed width, so its layout is recomputed at once.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_learnPrice.RectTransform);
    }

    public void OnClickTeachTalent()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (IsWork)
            return;
        // Read once and carried through the roll, so the amount checked here is the amount Grant
        // takes.
        long price = TalentsHelper.GetLevelTalentPrice();
        var wallet = ProfileContext.CurrentPlayer.Wallet;
        if (!wallet.Has(ProfilerWalletCurrencyType.Gold, price))
        {
            // Passes on only the missing amount: with a price of 500 and 320 gold, that is 180.
            // This method goes along as the callback, so a retry repeats every check from the
            // start.
            GoldShortfall.Route(HomeServices.Of(Runtime).Connections, price - wallet.Get(ProfilerWalletCurrencyType.Gold), OnClickTeachTalent);
            return;
        }
        // Both lists are joined before the draw, so new talents and upgrades compete in one pool.
        List<Static.Talent> candidates = [.. TalentsHelper.GetTalentsToLearn(), .. TalentsHelper.GetTalentsToUpgrade()];
        if (candidates.Count == 0)
            return;
        // Only cells with a record can glow; locked ones are left out.
        var glowIds = _talents.Where(b => b.Talent is not null).Select(b => b.Talent!.Id).ToList();
        // The last button is the one talent never rolled for before the first.
        if (TalentsHelper.GetTotalAvaliableTalents() == 0 && glowIds.Count > 0)
            glowIds.RemoveAt(glowIds.Count - 1);
        // Drawn from the candidates and not from glowIds, so trimming the glow list changes only
        // the animation.
        var winner = candidates.RandomElement(ProfileContext.Of(Runtime).Random);
        // Stored before the routine starts, so that OnHide can settle the purchase from the first
        // moment of the roll.
        _pending = (winner, price);
        _roll = StartRoutine(Roll(glowIds, winner, price));
    }

    /// <summary>
    /// Animates a result already decided: random hops first, then flashes on the winner, then the
    /// grant. The winner and price come in as arguments and are not looked up again.
    /// </summary>
    private IEnumerator Roll(List<string> glowIds, Static.Talent winner, long price)
    {
        IsWork = true;
        // The track is kept for later rolls and loaded again only if it is missing or destroyed.
        if (_track is null || _track.IsDestroyed)
            _track = AudioManager.Instance?.LoadTrack(SoundSet.TalentLot);
        // Hopping needs two cells to move between; with fewer, the roll goes straight to the
        // winner.
        if (glowIds.Count >= 2)
        {
            var time = ShuffleSeconds;
            var period = HopSeconds;
            string? prev = null;
            var random = Runtime.Random;
            while (time > 0f)
            {
                var dt = Runtime.Clock.DeltaTime;
                // Counted down in every pass, whether it waits or hops, so the shuffle ends on
                // time however long the hops take.
                time -= dt;
                if (period > 0f)
                {
                    // Waits out the current hop, one frame per pass. At 60 frames a second 0.125
                    // seconds takes 8 frames, and the pass that picks the next cell takes one
                    // more, so a hop lasts about 0.15 seconds and the shuffle has about 13.
                    period -= dt;
                    yield return null;
                    continue;
                }
                // Yielding before the pick means each pass gives up a frame, even one that finds
                // no other cell and continues.
                yield return null;
                // Leaves out the last cell lit, so the glow visibly moves with each hop.
                var others = glowIds.Where(id => id != prev).ToList();
                if (others.Count == 0)
                    continue;
                var id = others.RandomElement(random);
                if (ButtonOf(id) is { } hop)
                {
                    period = HopSeconds;
                    prev = id;
                    hop.ShowGlow(true, HopSeconds);
                    Play();
                }
            }
        }
        // Null if no cell of the grid holds the winner; the sounds and waits then run without a
        // flash.
        var settled = ButtonOf(winner.Id);
        for (var i = 0; i < SettleFlashes; i++)
        {
            settled?.ShowGlow(true, SettleSeconds);
            Play();
            yield return new WaitForSeconds(SettleSeconds);
        }
        // Cleared before Grant, which opens a popup: if that hides the page, OnHide finds nothing
        // pending and cannot grant a second time.
        IsWork = false;
        _pending = null;
        Grant(winner, price);
    }

    // A page paged out of sight stops its routines; the roll it was showing is settled at once instead of left hanging.
    protected override void OnHide()
    {
        if (_pending is not { } pending)
            return;
        // Stopped first, so Roll cannot go on to its own Grant after this one.
        StopRoutine(_roll);
        _roll = null;
        _pending = null;
        IsWork = false;
        Grant(pending.Winner, pending.Price);
    }

    /// <summary>Learns or raises the winner and charges the gold only for what the profile took.</summary>
    private void Grant(Static.Talent winner, long price)
    {
        // Whether to learn or upgrade is decided from the profile as it is now, not from the list
        // the winner was drawn from.
        var talents = ProfileContext.CurrentPlayer.Talents;
        bool done;
        if (talents.IsCanLearn(winner))
        {
            done = talents.Learn(winner);
            if (!done)
                Log.Error("Learn error");
        }
        else
        {
            // Neither learnable nor learned: leaves without charging, opening the popup or
            // refilling the grid.
            if (talents.GetTalent(winner) is not { } learned)
            {
                Log.Error("Cant find talent");
                return;
            }
            done = learned.Upgrade();
            if (!done)
                Log.Error("Upgrade error");
        }
        // Charged only after success, so a refused step costs nothing.
        if (done)
            ProfileContext.CurrentPlayer.Wallet.Remove(ProfilerWalletCurrencyType.Gold, price);
        // Looked up again because a new talent has an entry in the profile only after Learn.
        if (talents.GetTalent(winner.Id) is { } result)
        {
            HomeWindowTemplates.RegisterAll(Runtime);
            WindowManager.Instance?.Show<WindowLearnTalent>()?.Initialize(result);
        }
        Fill();
    }

    /// <summary>
    /// Searches the main grid only, not the extra talents; locked cells have a null id and never
    /// match.
    /// </summary>
    private WindowsHomeTalentButton? ButtonOf(string id) => _talents.FirstOrDefault(b => b.Talent?.Id == id);

    private void Play()
    {
        if (_track is not null)
            AudioManager.Instance?.PlayTrack(_track, true, false);
    }

    protected override void OnSubscribe()
    {
        this.Subscribe<LevelUpEvent>(_ => Refill());
        this.Subscribe<TalentChangeEvent>(_ => Refill());
        this.Subscribe<CurrencyChangeEvent>(_ => Refill());
        // The badge is optional: without controllers or this notification, the page works and
        // _notification stays null.
        if (GameContext.Of(Runtime).Controllers?.NotificationController.GetNotification(NotificationType.WindowHomeTalents) is { } badge)
        {
            _notification = badge;
            badge.OnChange += OnChange;
            // Pairs the handler with its removal, since the badge can outlive this page and would
            // otherwise keep calling it.
            this.OwnRelease(() => badge.OnChange -= OnChange);
        }
    }

    /// <summary>The talents badge changed: a player looking at the page has seen it.</summary>
    private void OnChange()
    {
        // Skips a badge already viewed, so SetView is not repeated on each change.
        if (IsCurrent && _notification is { Viewed: false } badge)
            badge.SetView();
    }

    protected override void OnBecomeCurrent() => _notification?.SetView();

    protected override void OnInitialize() => Fill();

    protected override void OnDestroyObject()
    {
        // The audio manager may be gone before the page at shutdown, hence the check before the
        // track is handed back.
        if (AudioManager.IsExist && _track is not null)
            AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    private void Refill()
    {
        // An event can arrive before the page has its scroll or while no profile is loaded; there
        // is nothing to redraw then.
        if (Scroll is not null && WindowHomeInventory.HasProfile)
            Initialize(Scroll);
    }

    internal override void BuildLayout()
    {
        _content = WindowLook.Stretched(Transform, "Content");
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        HomeLook.PageTitle(_content.Transform, "window_home_tab_talents").RectTransform.AnchoredPosition = new Vector2(0f, -290f);

        // Room for 4 by 3 cells with gaps of 24: 4 × 220 + 3 × 24 = 952 wide and 3 × 270 + 2 × 24
        // = 858 high.
        var grid = HomeLook.Place(_content.Transform, "Grid", new Vector2(4 * WindowsHomeTalentButton.Width + 3 * 24f, 3 * WindowsHomeTalentButton.Height + 2 * 24f), top, new Vector2(0f, -775f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(WindowsHomeTalentButton.Width, WindowsHomeTalentButton.Height);
        layout.Spacing = new Vector2(24f, 24f);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Twelve cells fill that 4 by 3 grid. Their order matters: Fill pairs them with the
        // records by index. Change the count together with the grid's size.
        for (var i = 0; i < 12; i++)
            _talents.Add(WindowsHomeTalentButton.Build(grid.Transform, "Talent" + i));

        // 520 wide, which holds two cells of 220 and the gap of 24 with 28 to spare on each side.
        var extra = HomeLook.Card(_content.Transform, "Extra", new Vector2(2 * WindowsHomeTalentButton.Width + 80f, WindowsHomeTalentButton.Height + 40f), new Vector2(0f, 1f), new Vector2(310f, -1385f), HomeLook.Well);
        var extraRow = WindowLook.Stretched(extra.Transform, "Row").GameObject.AddComponent<HorizontalLayoutGroup>();
        extraRow.Spacing = 24f;
        extraRow.ChildAlignment = TextAnchor.MiddleCenter;
        extraRow.ChildControlWidth = true;
        extraRow.ChildControlHeight = true;
        extraRow.ChildForceExpandWidth = false;
        extraRow.ChildForceExpandHeight = false;
        ExtraTalents = extra.GameObject.AddComponent<WindowsHomeExtraTalents>();
        // Added right after the component is created, so the cells are there when its Start fills
        // them.
        for (var i = 0; i < 2; i++)
            ExtraTalents.Add(WindowsHomeTalentButton.Build(extraRow.Transform, "Extra" + i));

        // The learn button keeps room above it, under the grid, for the tutorial's arrow; its counts go below it.
        _learnCount = HomeLook.Label(_content.Transform, "Count", new Vector2(520f, 60f), new Vector2(1f, 1f), new Vector2(-270f, -1535f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);
        _learButton = HomeLook.Button(_content.Transform, "Learn", new Vector2(440f, 170f), new Vector2(1f, 1f), new Vector2(-270f, -1410f), WindowLook.Accent, OnClickTeachTalent);
        var caption = HomeLook.Label(_learButton.Transform, "Text", new Vector2(420f, 64f), center, new Vector2(0f, 36f), WindowLook.BodySize, WindowLook.AccentInk);
        caption.GameObject.AddComponent<TextUiLocalizer>().SetText(LearnKey, "", "");
        _learnPrice = HomeLook.Label(_learButton.Transform, "Price", new Vector2(260f, 64f), center, new Vector2(-20f, -34f), WindowLook.BodySize, WindowLook.AccentInk, TextAnchor.MiddleRight);
        HomeLook.Picture(_learButton.Transform, "Gold", DataReferences.Of(Runtime).SpriteData.GoldIcon, new Vector2(56f, 56f), center, new Vector2(145f, -34f));
        // A point of no size at the middle of the button's top edge, for the arrow to hang from.
        _tutorialArrowContainer = HomeLook.Place(_learButton.Transform, "TutorialArrowContainer", Vector2.Zero, top, Vector2.Zero).GameObject;
        _unableLearnTitle = HomeLook.Label(_content.Transform, "Unable", new Vector2(440f, 60f), new Vector2(1f, 1f), new Vector2(-270f, -1590f), WindowLook.SmallSize, HomeLook.Badge, bold: false);
    }
}
