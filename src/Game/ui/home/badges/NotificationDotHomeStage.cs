/*
 * Works out whether a stage reward can be taken, stores the answer in the bound entry and shows
 * the marker from it. The check runs at the bind and on each LastRewardTakenEvent; a change of the
 * entry itself redraws without a new check.
 */
namespace Duskwater.Ironvale;

/// <summary>The map tab's badge: a stage-progress reward is ready to take.</summary>
public sealed class NotificationDotHomeStage : NotificationDotExtended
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
        StageCheck();
    }

    protected override void OnSubscribe() => Bound.Subscribe<LastRewardTakenEvent>(_ => StageCheck());

    protected override void OnChange()
    {
        if (_notificationDot is not null)
            Show(!_notificationDot.Viewed && _notificationDot.Value);
    }

    private void StageCheck()
    {
        if (_notificationDot is null)
            return;
        var ready = false;
        if (GameContext.Of(Runtime).Player is { } player)
        {
            var rewards = RewardProgressProvider.Instance;
            var reward = rewards.GetCloses(player.LastRewardTaken);
            // A reward counts as ready when one is found, the last opened stage and last completed
            // level meet its requirement, and it is not completed already. With no player, false
            // is still stored.
            ready = reward is not null
                && rewards.IsRequirementCompleted(reward, player.Progress.GetLastOpenedStageNumber(StageType.Usual), player.Progress.GetLastCompletedLevelNumber(StageType.Usual))
                && !rewards.IsCompleted(reward, player.LastRewardTaken);
        }
        _notificationDot.ChangeValue(ready);
        Show(!_notificationDot.Viewed && _notificationDot.Value);
    }
}
