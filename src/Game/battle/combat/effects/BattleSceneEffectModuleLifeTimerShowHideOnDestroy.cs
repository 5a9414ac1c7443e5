using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Swaps the running look for the end look when its effect ends, then parks the effect after the life time.</summary>
public class BattleSceneEffectModuleLifeTimerShowHideOnDestroy : BattleSceneEffectModuleLifeTimer
{
    public GameObject? ShowContainer;
    public GameObject? HideContainer;

    protected override void OnEffectInitialize()
    {
        ShowContainer?.SetActive(false);
        HideContainer?.SetActive(true);
    }

    protected override void OnEffectDestroy()
    {
        ShowContainer?.SetActive(true);
        HideContainer?.SetActive(false);
        StartDelay();
    }
}
