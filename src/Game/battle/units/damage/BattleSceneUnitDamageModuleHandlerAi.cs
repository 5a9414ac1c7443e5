using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// An enemy's damage handler: after the base handling (and any death it caused) it records how the
/// hit came in, for the death to choose its kind, and shows the hit particle, even for hits the base
/// ignored. An owner that is no unit leaves the hit boxes deaf.
/// </summary>
public class BattleSceneUnitDamageModuleHandlerAi : BattleSceneUnitDamageModuleHandler
{
    public const string FlameThrower = "item_weapon_flamethrower";
    public const float ParticleDepth = -2f;

    private BattleSceneUnit? _ownerUnit;
    private string _hitEffect = "";
    private Action<Vector3>? _onPush;
    private readonly SubscriptionScope _hooks = new();

    /// <summary>The hit particle's id for the particle factory (template data; empty shows none).</summary>
    public string HitEffect { get => _hitEffect; set => _hitEffect = value ?? ""; }

    protected BattleSceneUnit? OwnerUnit => _ownerUnit;

    /// <summary>Whether the wiring needs the owner to be a unit (the worm's does not).</summary>
    protected virtual bool NeedsUnitOwner => true;

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        _ownerUnit = Owner as BattleSceneUnit;
    }

    protected override void Subscribe()
    {
        if (NeedsUnitOwner && _ownerUnit is null)
            return;
        base.Subscribe();
        if (_ownerUnit is { } unit)
        {
            unit.OnGetPushEvent += _onPush ??= OnPush;
            _hooks.Add(unit, this, static (u, m) => u.OnGetPushEvent -= m._onPush);
        }
    }

    protected override void UnSubscribe()
    {
        if (NeedsUnitOwner && _ownerUnit is null)
            return;
        base.UnSubscribe();
        _hooks.Clear();
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        LastHit.Renew(Hit.NoDirection);
    }

    public override void TakeDamage(BattleSceneAmmo ammo, int damage, bool show)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        base.TakeDamage(ammo, damage, show);
        if (damage >= 1 && ammo.Data is { } data)
        {
            LastHit.WeaponType = data.ClassType;
            LastHit.Direction = DirectionOf(ammo);
            LastHit.Fire = data.Id == FlameThrower;
        }
        CreateHitEffect(ammo.Transform.Position);
    }

    public override void TakeDamage(BattleSceneEffect effect, int damage, bool show)
    {
        ArgumentNullException.ThrowIfNull(effect);
        base.TakeDamage(effect, damage, show);
        var away = Owner is { } owner ? owner.Position - effect.Transform.Position : Vector3.Zero;
        LastHit.Direction = away.LengthSquared() > 0f ? Vector3.Normalize(away) : away;
        LastHit.Fire = false;
        CreateHitEffect(Owner?.Position ?? Transform.Position);
    }

    public override void TakeDamage(int damage, bool show)
    {
        base.TakeDamage(damage, show);
        LastHit.Fire = false;
        CreateHitEffect(Owner?.Position ?? Transform.Position);
    }

    /// <summary>The hit particle at the place, on the near plane, leaning along the last hit, sized with the unit.</summary>
    public void CreateHitEffect(Vector3 position)
    {
        if (_hitEffect.Length == 0)
            return;
        var factory = ParticleFactory;
        if (factory?.InstantParticle(_hitEffect, new Vector3(position.X, position.Y, ParticleDepth)) is not { } particle)
            return;
        var direction = LastHit.Direction;
        if (direction.LengthSquared() > 0f)
            particle.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        // Set, not multiplied: a pooled particle would grow with every reuse.
        var scale = Owner?.ScaleFactor ?? 1f;
        particle.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    protected virtual IBattleSceneParticleFactory? ParticleFactory =>
        _ownerUnit?.Controller?.ParticlesFactory;

    private void OnPush(Vector3 velocity) => LastHit.Direction = velocity;
}
