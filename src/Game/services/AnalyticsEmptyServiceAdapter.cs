using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The analytics of debug builds: the same events and counters as <see cref="AnalyticsServiceAdapter"/>
/// over the same platform, without remote configuration (the interstitial cool-down stays 0), with
/// the bus handlers in its own order and a log line when the day list is reset. Main thread only.
/// </summary>
public sealed partial class AnalyticsEmptyServiceAdapter(IAnalyticsPlatform platform)
    : AnalyticsAdapterBase<AnalyticsEmptyServiceAdapter.AnalyticsData, AnalyticsEmptyServiceAdapter.StageLevel>(platform)
{
    protected override bool UsesRemoteConfig => false;

    protected override bool LogsSetEnd => false;

    protected override void SubscribeBus(SubscriptionScope scope)
    {
        scope.Subscribe<TutorialStepCompleteEvent>(OnTutorialCompleted);
        scope.Subscribe<LevelUpEvent>(OnLevelUp);
        scope.Subscribe<BattleSceneStartEvent>(OnStartBattleScene);
        scope.Subscribe<BattleSceneEndEvent>(OnEndBattleScene);
        scope.Subscribe<BattleScenePlayerDeadEvent>(OnPlayerDead);
    }

    protected override void OnDayReset() => Log.Info("Clear day");
}
