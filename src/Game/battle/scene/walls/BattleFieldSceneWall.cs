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
    /// <summary>The wall's id in its level, given by the scene.</summary>
    public string Id { get; set; } = "";

    protected override void Awake() => Subscribe();

    protected override void OnDestroy() => UnSubscribe();

    /// <summary>Releases what <see cref="Subscribe"/> took; the base holds nothing yet.</summary>
    protected virtual void UnSubscribe()
    {
    }

    /// <summary>Listens to the battle's life cycle; the base has nothing to listen to yet.</summary>
    protected virtual void Subscribe()
    {
    }

    protected virtual void GetWallData()
    {
    }

    protected virtual void OnBattleFieldStart() => GetWallData();

    protected virtual void OnBattleFieldInitialize()
    {
    }
}
