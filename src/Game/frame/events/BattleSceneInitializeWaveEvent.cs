/*
 * Hands listeners the wave together with its stage and the spawner, all set once by a constructor
 * that takes them as spawner, stage, wave.
 */
namespace Duskwater.Ironvale;

/// <summary>The spawner has made a wave current.</summary>
public readonly struct BattleSceneInitializeWaveEvent
{
    public readonly Static.StageLevel Wave;
    public readonly Static.Stage Stage;
    public readonly BattleFieldSceneSpawner Spawner;

    public BattleSceneInitializeWaveEvent(BattleFieldSceneSpawner spawner, Static.Stage stage, Static.StageLevel wave)
    {
        Spawner = spawner;
        Stage = stage;
        Wave = wave;
    }
}
