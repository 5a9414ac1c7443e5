/*
 * Counts the unviewed entries of the bound item list, once at the bind and again at each change of
 * the entry, and holds the marker hidden with 0 until the OpenChest step is complete.
 */
namespace Duskwater.Ironvale;

/// <summary>The equipment tab's badge: the number of unseen items, once the chest step is done.</summary>
public sealed class NotificationDotHomeEquipment : NotificationDotExtendedNumber
{
    private NotificationController.NotificationItemList? _notificationDot;

    protected override void OnInitialize()
    {
        _notificationDot = Notification as NotificationController.NotificationItemList;
        if (_notificationDot is null)
        {
            // Without an item list there is nothing to count; the field stays null, so a later
            // change returns early.
            GameObject.SetActive(false);
            return;
        }
        EquipmentRule();
    }

    protected override void OnChange() => EquipmentRule();

    private void EquipmentRule()
    {
        if (_notificationDot is null)
            return;
        if (!HomeServices.Of(Runtime).Tutorial.IsStepComplete(TutorialStepType.OpenChest))
        {
            Show(false, 0);
            return;
        }
        Show(!_notificationDot.Viewed, _notificationDot.Items.Count(static i => !i.IsViewed));
    }
}
