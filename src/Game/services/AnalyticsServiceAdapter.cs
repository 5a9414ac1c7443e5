namespace Duskwater.Ironvale;

/// <summary>
/// The analytics of release builds: the game's calls as platform events, the remote interstitial
/// cool-down passed to the ad service, and the counters file "analitycs" (Base64-wrapped in release
/// builds, read back in either form). The platform's keys are not kept in the game: the desktop
/// platform needs none. Main thread only.
/// </summary>
public sealed partial class AnalyticsServiceAdapter(IAnalyticsPlatform platform)
    : AnalyticsAdapterBase<AnalyticsServiceAdapter.AnalyticsData, AnalyticsServiceAdapter.StageLevel>(platform)
{
    protected override bool UsesRemoteConfig => true;

    protected override bool LogsSetEnd => true;

    protected override void SubscribeBus(SubscriptionScope scope)
    {
        scope.Subscribe<TutorialStepCompleteEvent>(OnTutorialCompleted);
        scope.Subscribe<BattleSceneStartEvent>(OnStartBattleScene);
        scope.Subscribe<BattleSceneEndEvent>(OnEndBattleScene);
        scope.Subscribe<BattleScenePlayerDeadEvent>(OnPlayerDead);
        scope.Subscribe<LevelUpEvent>(OnLevelUp);
    }
}
