using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A projectile weapon: at the end of each use it fires <c>AmmoCount</c> projectiles from its muzzles
/// toward the aimed point, each with an equal share of the damage, and raises the use event once
/// per projectile. Abilities can make it fire extra copies with <see cref="UseDirection"/>.
/// </summary>
public class BattleSceneWeaponRange : BattleSceneWeapon
{
    public const float DefaultCooldown = 0.1f;

    private static readonly List<AmmoEffectedType> _mirrorOnly = [AmmoEffectedType.Mirror];

    /// <summary>Every projectile fired raises the shot, and its hits the three hit stages.</summary>
    public override WeaponStages RaisedStages => WeaponStages.Shot | WeaponStages.HitStages;

    /// <summary>The cooldown in force, seconds.</summary>
    public float Speed { get; set; }

    /// <summary>Warms the ammo pool: one projectile of this weapon made and parked at once.</summary>
    protected override void OnSetData()
    {
        if (Data is null || AmmoFactory is not { } factory)
            return;
        if (!Runtime.Resources.HasTemplate(BattleTemplates.AmmoFolder + Data.Id))
            CombatWarnings.Of(Owner?.Battle).InfoOnce("ammo:" + Data.Id, $"Weapon \"{Data.Id}\" has no projectile of its own; it fires \"{BattleSceneAmmoFactory.DefaultAmmo}\".");
        var ammo = factory.Instant(Data);
        if (ammo is null)
            return;
        ammo.SetData(Data, 0f);
        factory.ToPool(ammo);
    }

    public override void SetStats()
    {
        base.SetStats();
        var cooldown = Data is { ShotCooldown: > 0f } data ? data.ShotCooldown : DefaultCooldown;
        Speed = cooldown;
        SetCooldownTime(cooldown);
    }

    /// <summary>The shot: every projectile heads for the aimed point, tilted by a random spread.</summary>
    protected override void OnEndUse()
    {
        var use = Use;
        var data = Data;
        var owner = Owner;
        if (use is null || data is null || owner is null || AmmoFactory is not { } factory)
            return;
        var y = data.RotateType == WeaponRotateType.Horizontal ? GetUsePoint().Position.Y : use.Place.Y;
        var aim = new Vector3(use.Place.X, y, 0f);
        var random = RuleRandom;
        var share = Damage / (float)data.AmmoCount;
        for (var i = 0; i < data.AmmoCount; i++)
        {
            var spread = data.AmmoOffset;
            var ox = random.Range(-spread, spread);
            var oy = random.Range(-spread, spread);
            var ammo = Fire(factory, data, share, random);
            if (ammo is null)
                continue;
            ammo.SetDirection(Toward(owner.Position, aim));
            ammo.SetPlace(aim);
            ammo.SetOffset(new Vector3(ox, oy, 0f));
            ammo.Initialize(OnHitAction, OnPreHitAction, OnAfterHitAction);
            use.Number = i;
            use.Ammo = ammo;
            OnUseEvent?.Invoke(use);
        }
        PlayShotSound();
    }

    /// <summary>
    /// Fires <c>AmmoCount</c> projectiles along <paramref name="direction"/> now, outside the use cycle
    /// and without touching the cooldown. Abilities call it from the use event; with no use running a
    /// fresh use record stands in.
    /// </summary>
    public bool UseDirection(Vector3 direction, List<AmmoEffectedType> marks)
    {
        var data = Data;
        if (data is null || Owner is null || AmmoFactory is not { } factory)
            return true;
        var running = Use ?? new BattleSceneWeaponUseInfo();
        var random = RuleRandom;
        var share = Damage / (float)data.AmmoCount;
        for (var i = 0; i < data.AmmoCount; i++)
        {
            var ammo = Fire(factory, data, share, random);
            if (ammo is null)
                continue;
            ammo.SetDirection(direction);
            ammo.Initialize(marks, OnHitAction, OnPreHitAction, OnAfterHitAction);
            var copy = new BattleSceneWeaponUseInfo(running) { Number = i, Ammo = ammo };
            OnUseEvent?.Invoke(new BattleSceneWeaponUseInfo(copy));
        }
        if (marks is null || !marks.Contains(AmmoEffectedType.Mirror))
            PlayShotSound();
        return true;
    }

    /// <summary>A silent copy shot: <see cref="UseDirection"/> with only the Mirror mark.</summary>
    public bool UseCopyDirection(Vector3 direction) => UseDirection(direction, _mirrorOnly);

    private BattleSceneAmmo? Fire(IBattleSceneAmmoFactory factory, Static.Weapon data, float share, RandomSource random)
    {
        var points = UsePoints;
        var muzzle = points.Length == 0 ? Transform : points[random.Range(0, points.Length)];
        var ammo = factory.Instant(data);
        if (ammo is null)
            return null;
        var at = muzzle.Position;
        ammo.Transform.Position = new Vector3(at.X, at.Y, 0f);
        ammo.SetData(data, share);
        ammo.SetOwner(Owner);
        return ammo;
    }

    private static Vector3 Toward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
