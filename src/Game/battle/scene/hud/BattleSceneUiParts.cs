using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The parts of the HUD template, handed to the HUD when it is built.</summary>
internal sealed class BattleSceneUiParts
{
    public BattleSceneInputHandler? InputHandler;
    public UiText? Money;
    public CanvasGroup? TopGroup;
    public Image? DamageEffect;
    public GameObject BossBar = null!;
    public RectTransform? BossFill;
    public GameObject ExpBar = null!;
    public RectTransform? ExpFill;
    public UiText? ExpValue;
    public UiText? WaveCounter;
    public UiText? EnemyCounter;
    public GameObject? WaveShow;
    public UiText? WaveShowTitle;
    public Button? Pause;
}
