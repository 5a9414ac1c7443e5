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
public class BattleSceneEffectPlayerCritical : BattleSceneEffectPlayerHitChance
{
    /// <summary>Raised after every critical hit.</summary>
    public Action? OnExecute;

    private string _criticalEffectRed = "";
    private string _criticalEffectGreen = "";
    private string _criticalEffectBlack = "";
    private float _multiplier;

    /// <summary>Particle id of the burst on most bodies (template data).</summary>
    public string CriticalEffectRed { get => _criticalEffectRed; set => _criticalEffectRed = value ?? ""; }

    /// <summary>Particle id of the burst on insects and amphibians (template data).</summary>
    public string CriticalEffectGreen { get => _criticalEffectGreen; set => _criticalEffectGreen = value ?? ""; }

    /// <summary>Particle id of the burst on robots (template data).</summary>
    public string CriticalEffectBlack { get => _criticalEffectBlack; set => _criticalEffectBlack = value ?? ""; }

    protected override void OnSetAttribute()
    {
        _multiplier = FloatAttribute(AttributeType.Multiplier);
        SetChance(FloatAttribute(AttributeType.Chance) + (Owner?.GetStat(StatType.CriticalChance) ?? 0f));
    }

    protected override void PreHit(BattleSceneWeaponHitInfo hit) => OnPreHit(hit);

    public void OnPreHit(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (RuleRandom.Value <= Chance)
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
}
