/*
 * Writes the player's key total into the bound entry and shows it, at the bind and on each
 * CurrencyChangeEvent. A change of the entry itself takes the other path, OnChange, which redraws
 * from the stored value and does not write it again. Both paths hide the marker until the
 * GetFirstTalent step is complete.
 */
namespace Duskwater.Ironvale;

/// <summary>The shop tab's badge: the keys the player holds, once the first talent is learned.</summary>
public sealed class NotificationDotHomeShop : NotificationDotExtendedNumber
{
    private NotificationController.NotificationNumber? _notificationDot;

    protected override void OnInitialize()
    {
        _notificationDot = Notification as NotificationController.NotificationNumber;
        if (_notificationDot is null)
        {
            GameObject.SetActive(false);
            return;
        }
        ShopCheck();
    }

    protected override void OnSubscribe() => Bound.Subscribe<CurrencyChangeEvent>(_ => ShopCheck());

    protected override void OnChange()
    {
        if (_notificationDot is null)
            return;
        if (!HomeServices.Of(Runtime).Tutorial.IsStepComplete(TutorialStepType.GetFirstTalent))
            Show(false, 0);
        else
            Show(!_notificationDot.Viewed && _notificationDot.Value > 0, _notificationDot.Value);
    }

    private void ShopCheck()
    {
        // The currency subscription stays in place after a failed cast, so this can run with no
        // entry.
        if (_notificationDot is null)
            return;
        if (!HomeServices.Of(Runtime).Tutorial.IsStepComplete(TutorialStepType.GetFirstTalent))
        {
            Show(false, 0);
            return;
        }
        var wallet = ProfileContext.Of(Runtime).Player?.Wallet;
        // Both kinds add up, so 2 usual and 1 rare give 3; no player or wallet gives 0.
        var keys = wallet is null ? 0 : (int)(wallet.Get(ProfilerWalletCurrencyType.KeysUsual) + wallet.Get(ProfilerWalletCurrencyType.KeysRare));
        _notificationDot.ChangeValue(keys);
        Show(!_notificationDot.Viewed && keys > 0, keys);
    }
}
