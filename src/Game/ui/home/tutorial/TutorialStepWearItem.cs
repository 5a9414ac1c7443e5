namespace Duskwater.Ironvale;

/// <summary>
/// Wear an item: after the chest, the step picks an opened item once and is ready at home until an
/// item with that item's id is worn.
/// </summary>
public sealed class TutorialStepWearItem : TutorialStepBase
{
    public TutorialStepWearItem(bool isComplete)
        : base(TutorialStepType.WearItem, isComplete)
    {
    }

    /// <summary>The item the player is asked to wear; chosen at the first check after the chest, kept for the process.</summary>
    public Core.Item? Item { get; private set; }

    public override void CheckReady()
    {
        if (IsComplete || !IsRecorded(TutorialStepType.OpenChest) || Profile is not { } player)
            return;
        var inventory = player.Inventory;
        if (Item is not null)
        {
            if (inventory.GetItemSlot(Item) != SlotType.Usual)
            {
                SetComplete();
                return;
            }
            if (IsHomeActive)
                SetReady();
            return;
        }
        // The chest of the previous step always holds one, so normally there is an item to choose.
        Core.Item? chosen = null;
        foreach (var (_, item) in inventory.Items)
        {
            if (item is not null && item.State == ItemStateType.IsOpen)
                chosen = item;
        }
        Item = chosen;
        if (Item is not null && IsHomeActive)
            SetReady();
    }

    public override void OnReady()
    {
        if (!IsHomeActive)
            return;
        var assistant = ShowAssistant<WindowTutorialStepWearItemAssistant>();
        Assistant = assistant;
        assistant?.Initialize(Item);
    }

    public override void Subscribe()
    {
        var scope = NewSubscriptions();
        SubscribeWindowChecks(scope);
        scope.Subscribe<InventoryChangeEvent>(_ => CheckReady());
    }

    public override void OnComplete()
    {
        Unsubscribe();
        CloseAssistant<WindowTutorialStepWearItemAssistant>();
    }
}
