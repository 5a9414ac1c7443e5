using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A unit's hit box: walls, traps, portals and projectiles find the unit through <see cref="Owner"/>.</summary>
public sealed class DamageModuleHandlerTrigger : Component
{
    private BattleSceneEntity? _owner;

    /// <summary>The unit the hit box belongs to: the one set by its damage module, else the nearest entity above it.</summary>
    public BattleSceneEntity? Owner => IsAlive(_owner) ? _owner : _owner = GetComponentInParent<BattleSceneEntity>();

    /// <summary>The owner's side, or -1 without one.</summary>
    public int Team => Owner?.Team ?? -1;

    public void SetOwner(BattleSceneEntity? owner) => _owner = owner;

    /// <summary>The hit box's own world position (homing shots aim at it every frame).</summary>
    public Vector3 Position => Transform.Position;
}
