/*
 * Stores in the bound entry whether a talent step is possible now, and shows the marker from it.
 * Gold and level both matter, so currency and experience events each run the check again; a change
 * of the entry redraws without one.
 */
namespace Duskwater.Ironvale;

/// <summary>The talents tab's badge: a talent step is affordable and the player's level allows another.</summary>
public sealed class NotificationDotHomeTalents : NotificationDotExtended
{
    private NotificationController.NotificationBoolean? _notificationDot;

    protected override void OnInitialize()
    {
        _notificationDot = Notification as NotificationController.NotificationBoolean;
        if (_notificationDot is null)
        {
            GameObject.SetActive(false);
            return;
        }
        TalentsCheck();
    }

    protected override void OnSubscribe()
    {
        Bound.Subscribe<CurrencyChangeEvent>(_ => TalentsCheck());
        Bound.Subscribe<ExperienceChangeEvent>(_ => TalentsCheck());
    }

    protected override void OnChange()
    {
        if (_notificationDot is not null)
            Show(!_notificationDot.Viewed && _notificationDot.Value);
    }

    private void TalentsCheck()
    {
        // With no player the entry and the marker keep what they had.
        if (_notificationDot is null || ProfileContext.Of(Runtime).Player is not { } player)
            return;
        var bought = TalentsHelper.GetTotalAvaliableTalents();
        // At level 5 the first test passes up to a total of 4. The talent lists and the price are
        // looked up after that, so a level too low skips them.
        var value = player.Level - 1 >= bought
            && (TalentsHelper.GetTalentsToLearn().Count > 0 || TalentsHelper.GetTalentsToUpgrade().Count > 0)
            && player.Wallet.Has(ProfilerWalletCurrencyType.Gold, TalentsHelper.GetLevelTalentPrice());
        _notificationDot.ChangeValue(value);
        Show(!_notificationDot.Viewed && _notificationDot.Value);
    }
}
