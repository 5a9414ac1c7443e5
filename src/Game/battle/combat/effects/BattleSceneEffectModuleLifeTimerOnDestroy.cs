namespace Duskwater.Ironvale;

/// <summary>Parks its effect <see cref="BattleSceneEffectModuleLifeTimer.LifeTime"/> seconds after the effect ends.</summary>
public class BattleSceneEffectModuleLifeTimerOnDestroy : BattleSceneEffectModuleLifeTimer
{
    protected override void OnEffectInitialize()
    {
    }

    protected override void OnEffectDestroy() => StartDelay();
}
