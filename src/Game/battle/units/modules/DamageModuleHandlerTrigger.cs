using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A unit's hit box: a trigger collider on the DamageTrigger layer, with a kinematic body so that
/// static walls and flying projectiles meet it. Attackers find it by its collider, compare
/// <see cref="Team"/> with their own and call one of the three <c>TakeDamage</c> forms, which it
/// relays to whoever listens (the unit's damage handler). With no listener a hit is ignored.
/// </summary>
public sealed class DamageModuleHandlerTrigger : Component
{
    private Rigidbody? _rigid;
    private Collider? _collider;
    private BattleSceneEntity? _owner;

    // Lists kept over the unit's lives: its damage handler lets go and listens again at each one.
    public CallbackList<BattleSceneEffect, int, bool> OnTakeDamageEffect = new();
    public CallbackList<BattleSceneAmmo, int, bool> OnTakeDamageAmmo = new();
    public CallbackList<int, bool> OnTakeDamage = new();

    /// <summary>The unit the hit box belongs to: the one set by its damage module, else the nearest entity above it.</summary>
    public BattleSceneEntity? Owner => IsAlive(_owner) ? _owner : _owner = GetComponentInParent<BattleSceneEntity>();

    /// <summary>The owner's side, or -1 without one.</summary>
    public int Team => Owner?.Team ?? -1;


    /// <summary>The hit box's own world position (homing shots aim at it every frame).</summary>
    public Vector3 Position => Transform.Position;

    public Collider? Collider => _collider;

    public Rigidbody? Rigid => _rigid;

    /// <summary>Switches the hit box on and gives it its unit.</summary>
    public void SetOwner(BattleSceneEntity? owner)
    {
        GameObject.SetActive(true);
        _owner = owner;
        RefreshTriggerGroup();
    }

    /// <summary>Puts the hit box in its owner's side group: nothing listens to a hit box's own overlaps.</summary>
    public void RefreshTriggerGroup()
    {
        _collider ??= GetComponent<Collider>();
        if (_collider is not null)
            _collider.TriggerGroup = Owner is { } owner ? UnitPhysicsLayers.TeamGroup(owner.Team) : 0;
    }

    public void TakeDamage(int damage, bool show) => OnTakeDamage.Invoke(damage, show);

    public void TakeDamage(BattleSceneAmmo ammo, int damage, bool show) => OnTakeDamageAmmo.Invoke(ammo, damage, show);

    public void TakeDamage(BattleSceneEffect effect, int damage, bool show) => OnTakeDamageEffect.Invoke(effect, damage, show);

    /// <summary>Drops every listener of the three relays.</summary>
    public void Clear()
    {
        OnTakeDamage.Clear();
        OnTakeDamageAmmo.Clear();
        OnTakeDamageEffect.Clear();
    }

    /// <summary>
    /// The hit box's set-up: on the DamageTrigger layer, its collider a trigger, its body kinematic,
    /// without gravity. Templates call it once they have added the collider.
    /// </summary>
    public void EditorInitialize()
    {
        GameObject.Layer = Layers.DamageTrigger;
        _collider ??= GetComponent<Collider>();
        if (_collider is not null)
            _collider.IsTrigger = true;
        _rigid ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _rigid.IsKinematic = true;
        _rigid.UseGravity = false;
        _rigid.CollisionDetectionMode = CollisionDetectionMode.Discrete;
    }
}
