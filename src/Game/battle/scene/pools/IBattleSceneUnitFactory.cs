/*
 * States what the battle can ask of its unit store: ready a model's first unit, take or make one
 * set up for play, and hand it back.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Makes and keeps the battle's units, one pool per unit model.</summary>
public interface IBattleSceneUnitFactory
{
    void Initialize();

    void Clear();

    bool ToPool(BattleSceneUnit unit);

    void InitializePool(string key, Prefab template);

    BattleSceneUnit? FromPool(string model);

    BattleSceneUnit? InstantUnit(Prefab? template, Static.Unit data, Vector3 position);

    BattleSceneUnit? InstantUnit(Prefab? template, string id, Vector3 position);

    BattleSceneUnit? InstantUnit(string id, Vector3 place, BattleSceneEntity? owner);

    BattleSceneUnit? InstantUnit(Static.Unit data, Vector3 place, BattleSceneEntity? owner);

    /// <summary>
    /// Gives an existing unit another record, owner and position without going through a pool; null
    /// for an unknown id.
    /// </summary>
    BattleSceneUnit? ReinitializeUnit(BattleSceneUnit unit, string id, Vector3 position, BattleSceneEntity? owner);
}
