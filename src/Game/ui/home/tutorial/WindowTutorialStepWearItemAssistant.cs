using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Points at the equipment tab (until it is on), then at the step's item cell (from the cell's pointer
/// spot under its card), and once the cell's action panel is open, at the control inside it. Without a
/// cell for the item (not listed yet, or worn) it stays open with every arrow hidden until the next
/// tutorial event or home opening finds one.
/// </summary>
public sealed class WindowTutorialStepWearItemAssistant : WindowTutorialStepAssistant
{
    public const string CaptionKey = "window_tutorial_wear_item";

    private RectTransform _arrow1 = null!;
    private RectTransform _arrow2 = null!;
    private RectTransform _arrow3 = null!;
    private WindowHomeInventoryUnEquipItem? _item;
    private Core.Item? _itemCore;
    // The cell's destruction, followed for the cell the arrows point at.
    private SubscriptionScope? _cellWatch;

    public RectTransform Arrow1 => _arrow1;

    public RectTransform Arrow2 => _arrow2;

    public RectTransform Arrow3 => _arrow3;

    /// <summary>The cell of the step's item found at the last initialisation, or null.</summary>
    public WindowHomeInventoryUnEquipItem? ItemCell => _item;

    protected override int? OwnPage => 1;

    protected override RectTransform? TabArrow => _arrow1;

    /// <summary>The show's own initialisation, before its step names the item.</summary>
    public override void Initialize() => Initialize(null);

    public void Initialize(Core.Item? item)
    {
        _itemCore = item;
        if (!FindHome())
            return;
        DetachCell();
        var home = Home!;
        _item = _itemCore is null ? null : home.Equipment.UnEquipmentSlots.Find(c => IsAlive(c) && !c.IsDestroyed && ReferenceEquals(c.Item, _itemCore));
        RenewHandlers();
        if (_item is { } found)
        {
            found.OnDestroyEvent += OnCellDestroyed;
            (_cellWatch ??= Own(new SubscriptionScope())).Add(() => found.OnDestroyEvent -= OnCellDestroyed);
        }
        if (GivesWay() || _item is null)
        {
            HideArrows();
            return;
        }
        Activate();
    }

    protected override void Reinitialize() => Initialize(_itemCore);

    protected override bool ReinitializesOn(TutorialStepBase completed) => completed.Id != TutorialStepType.WearItem;

    protected override void AddHandlers(SubscriptionScope scope, WindowHome home)
    {
        var inventory = home.Equipment;
        inventory.OnRefresh += OnEquipmentRefresh;
        scope.Add(() => inventory.OnRefresh -= OnEquipmentRefresh);
        scope.Add(DetachCell);
    }

    protected override void PlaceArrows(WindowHome home)
    {
        var equipment = home.Equipment;
        PutUnder(_arrow1, home.BottomPanel.TutorialEquipmentArrowTransform.Transform, scaleOne: false);
        equipment.TutorialArrowContainer.LocalScale = Vector3.One;
        PutUnder(_arrow2, equipment.TutorialArrowContainer, scaleOne: false);
        PutUnder(_arrow3, _item!.TutorialArrow2, scaleOne: false);
        _arrow1.GameObject.SetActive(!home.BottomPanel.EquipmentToggle.IsOn);
    }

    protected override void Update()
    {
        if (!IsActive)
            return;
        if (_item is null || !IsAlive(_item) || _item.IsDestroyed)
        {
            _arrow2.GameObject.SetActive(false);
        }
        else if (_item.IsOpened)
        {
            _arrow3.GameObject.SetActive(true);
            _arrow3.Transform.LocalPosition = Vector3.Zero;
            _arrow3.Transform.LocalScale = Vector3.One;
            _arrow3.Transform.LocalRotation = Quaternion.Identity;
            _arrow2.GameObject.SetActive(false);
        }
        else
        {
            _arrow3.GameObject.SetActive(false);
            _arrow2.GameObject.SetActive(true);
            _arrow2.Transform.Position = _item.TutorialArrow1.Position;
        }
        _arrow2.Transform.LocalScale = Vector3.One;
    }

    internal void BuildLayout()
    {
        Id = TutorialStepType.WearItem;
        BuildCaption(CaptionKey, CaptionY);
        _arrow1 = NewArrow("Arrow1");
        _arrow2 = NewArrow("Arrow2");
        // It rides in the cell's action panel; only the cell's destruction gives it back.
        _arrow3 = NewArrow("Arrow3", returnsOnClose: false);
    }

    /// <summary>
    /// The cell is going: the arrows it held come back. The cell announces this twice (taken out of the
    /// page, then destroyed), so a second call finds nothing to do.
    /// </summary>
    private void OnCellDestroyed()
    {
        if (IsDestroyed)
            return;
        var cell = _item;
        _cellWatch?.Clear();
        _item = null;
        if (cell is null)
            return;
        TakeBack(_arrow2);
        TakeBack(_arrow3);
        if (IsActive)
            OnEquipmentRefresh();
    }

    private void OnEquipmentRefresh()
    {
        if (!IsActive || GameRuntime.Current is not { } runtime)
            return;
        var step = GameContext.Of(runtime).Controllers?.TutorialController.Steps.Find(s => s.Id == TutorialStepType.WearItem);
        if (step is TutorialStepWearItem wear)
            Initialize(wear.Item);
    }

    private void DetachCell() => _cellWatch?.Clear();
}
