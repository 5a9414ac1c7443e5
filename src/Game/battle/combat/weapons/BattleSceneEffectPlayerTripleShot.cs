using System.Numerics;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile the trigger fires gets two silent side copies, <c>Offset</c> degrees above and
/// below its flight, each losing <c>Multiplier</c> of its damage; the middle one keeps its damage.
/// Only on projectile weapons that do not ignore the ability.
/// </summary>
public class BattleSceneEffectPlayerTripleShot : BattleSceneEffect
{
    private float _multiplier;
    private float _offset;
    private bool _isShot;
    private BattleSceneWeaponRange? _weapon;
    private bool _isActivate;
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponUseInfo>? _onShot;

    public bool IsActivate => _isActivate;

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon,
        w => w.OnUseEvent += _onShot ??= OnShot, w => w.OnUseEvent -= _onShot);

    protected override void OnSetAttribute()
    {
        _multiplier = FloatAttribute(AttributeType.Multiplier);
        _offset = FloatAttribute(AttributeType.Offset);
    }

    public override bool Refresh() => true;

    protected override void OnInitialize()
    {
        _isActivate = false;
        _isShot = false;
        Owner?.AddEffect(this, true);
        if (IsDestroyed)
            return;
        TakeWeapon(Owner?.Weapon);
        UnSubscribe();
        Subscribe();
    }

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        TakeWeapon(weapon);
        UnSubscribe();
        Subscribe();
    }

    private void TakeWeapon(BattleSceneWeapon? weapon)
    {
        if (weapon is BattleSceneWeaponRange range && IsAlive(range))
        {
            _weapon = range;
            _isActivate = range.Data is not { } data || !data.AbilityIgnore.Contains(Data?.AbilityId ?? "");
        }
        else
        {
            _weapon = null;
        }
    }

    protected override void Subscribe()
    {
        if (!IsDestroyed)
            Hook.Subscribe(Owner, _isActivate);
    }

    protected override void UnSubscribe() => _hook?.UnSubscribe();

    public void OnShot(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (use.Ammo is not { } ammo)
            return;
        if (!ammo.HasEffect(AmmoEffectedType.Mirror))
            Execute(use);
        else if (_isShot)
        {
            ammo.AddEffect(AmmoEffectedType.Triple);
            ammo.SetExtraPercent(ammo.ExtraDamagePercent - _multiplier);
        }
    }

    public void Execute(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (_weapon is null || !IsAlive(_weapon) || use.Ammo is not { } ammo)
            return;
        var d = ammo.ModuleMove?.Direction ?? Vector3.UnitX;
        var angle = _offset * MathF.PI / 180f;
        _isShot = true;
        try
        {
            _weapon.UseCopyDirection(Rotate(d, angle));
            _weapon.UseCopyDirection(Rotate(d, -angle));
        }
        finally
        {
            _isShot = false;
        }
    }

    /// <summary>The direction turned about the z axis, counter-clockwise for a positive angle.</summary>
    public static Vector3 Rotate(Vector3 direction, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos, direction.Z);
    }

    protected override void OnRemove()
    {
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
