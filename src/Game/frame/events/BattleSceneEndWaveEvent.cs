namespace Duskwater.Ironvale;

/// <summary>A wave of the level has ended.</summary>
public readonly struct BattleSceneEndWaveEvent
{
    public readonly Static.StageLevel Wave;

    public BattleSceneEndWaveEvent(Static.StageLevel wave)
    {
        Wave = wave;
    }
}
