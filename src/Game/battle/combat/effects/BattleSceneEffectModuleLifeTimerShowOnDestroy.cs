using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Shows an end visual when its effect ends, then parks the effect after the life time.</summary>
public class BattleSceneEffectModuleLifeTimerShowOnDestroy : BattleSceneEffectModuleLifeTimer
{
    public GameObject? ShowContainer;

    protected override void OnEffectInitialize() => ShowContainer?.SetActive(false);

    protected override void OnEffectDestroy()
    {
        ShowContainer?.SetActive(true);
        StartDelay();
    }
}
