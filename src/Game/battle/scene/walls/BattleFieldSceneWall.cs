using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Base of the level's wall pieces. Hook order: <see cref="UnSubscribe"/>, <see cref="Subscribe"/>,
/// <see cref="GetWallData"/>, <see cref="OnBattleFieldStart"/>, <see cref="OnBattleFieldInitialize"/>.
/// A wall subscribes when it is created and unsubscribes when it is destroyed; the battle's start and
/// initialize events reach <see cref="OnBattleFieldStart"/> and <see cref="OnBattleFieldInitialize"/>.
/// </summary>
public class BattleFieldSceneWall : Component
{
    private EventSubscription _start;
    private EventSubscription _initialize;

    /// <summary>The wall's id in its level, given by the scene.</summary>
    public string Id { get; set; } = "";

    protected override void Awake() => Subscribe();

    protected override void OnDestroy() => UnSubscribe();

    /// <summary>Releases what <see cref="Subscribe"/> took.</summary>
    protected virtual void UnSubscribe()
    {
        _start.Dispose();
        _initialize.Dispose();
    }

    /// <summary>Listens to the battle's life cycle.</summary>
    protected virtual void Subscribe()
    {
        UnSubscribe();
        _start = this.Subscribe<BattleSceneStartEvent>(_ => OnBattleFieldStart());
        _initialize = this.Subscribe<BattleSceneInitializeEvent>(_ => OnBattleFieldInitialize());
    }

    protected virtual void GetWallData()
    {
    }

    protected virtual void OnBattleFieldStart() => GetWallData();

    protected virtual void OnBattleFieldInitialize()
    {
    }
}
