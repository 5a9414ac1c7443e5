using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// A chance per hit on an enemy to strike critically: the enemy takes (CriticalDamage +
/// <c>Multiplier</c>) × the hit's damage at once, a burst in its body's colour and a red number show,
/// and the ordinary hit is cancelled. The chance starts at <c>Chance</c> + the owner's CriticalChance
/// and then follows that stat alone.
/// </summary>
public class BattleSceneEffectPlayerCritical : BattleSceneEffect
{
    /// <summary>Raised after every critical hit.</summary>
    public Action? OnExecute;

    private string _criticalEffectRed = "";
    private string _criticalEffectGreen = "";
    private string _criticalEffectBlack = "";
    private float _multiplier;
    private float _chance;
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponHitInfo>? _onPreHit;
    private Action<StatType, float>? _onStatChange;
    private BattleSceneUnit? _listened;

    /// <summary>Particle id of the burst on most bodies (template data).</summary>
    public string CriticalEffectRed { get => _criticalEffectRed; set => _criticalEffectRed = value ?? ""; }

    /// <summary>Particle id of the burst on insects and amphibians (template data).</summary>
    public string CriticalEffectGreen { get => _criticalEffectGreen; set => _criticalEffectGreen = value ?? ""; }

    /// <summary>Particle id of the burst on robots (template data).</summary>
    public string CriticalEffectBlack { get => _criticalEffectBlack; set => _criticalEffectBlack = value ?? ""; }

    public float Chance => _chance;

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon,
        w => w.OnPreHitTargetEvent += _onPreHit ??= OnPreHit, w => w.OnPreHitTargetEvent -= _onPreHit);

    protected override void OnSetAttribute()
    {
        _multiplier = FloatAttribute(AttributeType.Multiplier);
        _chance = FloatAttribute(AttributeType.Chance) + (Owner?.GetStat(StatType.CriticalChance) ?? 0f);
    }

    public override bool Refresh() => true;

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    protected override void Subscribe()
    {
        if (IsDestroyed || Owner is not { } owner)
            return;
        Hook.Subscribe(owner);
        owner.OnStatChangeEvent += _onStatChange ??= OnStatChange;
        _listened = owner;
    }

    protected override void UnSubscribe()
    {
        _hook?.UnSubscribe();
        if (_listened is not null && IsAlive(_listened))
            _listened.OnStatChangeEvent -= _onStatChange;
        _listened = null;
    }

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        UnSubscribe();
        Subscribe();
    }

    public void OnStatChange(StatType type, float value)
    {
        if (type == StatType.CriticalChance)
            _chance = value;
    }

    public void OnPreHit(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (RuleRandom.Value <= _chance)
            Execute(hit);
    }

    public void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Target is not { } target || !IsAlive(target) || target.Owner is not BattleSceneUnit unit)
            return;
        var owner = Owner;
        var damage = (int)(((owner?.GetStat(StatType.CriticalDamage) ?? 0f) + _multiplier) * hit.Damage);
        unit.TakeDamage(damage, false);
        CreateHitEffect(hit, unit);
        ShowText(unit.CenterMass.GameObject, hit.Direction, damage.ToString(CultureInfo.InvariantCulture), Color.Red, 75f, 0f, true);
        OnExecute?.Invoke();
        hit.SetDestroy();
    }

    public void CreateHitEffect(BattleSceneWeaponHitInfo hit, BattleSceneUnit unit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        ArgumentNullException.ThrowIfNull(unit);
        var kind = unit.Data?.Class ?? UnitClassType.Humanoid;
        var id = kind switch
        {
            UnitClassType.Robot => _criticalEffectBlack,
            UnitClassType.Insect or UnitClassType.Amphibian => _criticalEffectGreen,
            _ => _criticalEffectRed,
        };
        if (kind != UnitClassType.Robot)
            PlaySound(SoundSet.ZombieDamageCritical);
        var factory = Controller?.ParticlesFactory ?? unit.Controller?.ParticlesFactory;
        if (id.Length == 0 || factory?.InstantParticle(id, new Vector3(hit.Position.X, hit.Position.Y, -2f)) is not { } particle)
            return;
        particle.Transform.Position += hit.Direction;
        if (hit.Direction.LengthSquared() > 0f)
            particle.Transform.Rotation = Transform.LookRotation(-hit.Direction, Vector3.UnitY);
        particle.Transform.LocalScale *= unit.ScaleFactor;
    }

    protected override void OnRemove()
    {
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
