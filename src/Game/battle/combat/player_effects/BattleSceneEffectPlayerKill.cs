using System.Numerics;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// By a weapon-scaled chance (<c>Chance</c>), kills a hit enemy outright, in a moment of slow
/// motion, with a burst in the colour of its body and a red text. Specials and bosses are spared.
/// </summary>
public class BattleSceneEffectPlayerKill : BattleSceneEffectPlayerWeaponHit
{
    /// <summary>The damage that stands for "outright".</summary>
    public const int KillDamage = 999999;

    private string _criticalEffectRed = "";
    private string _criticalEffectGreen = "";
    private string _criticalEffectBlack = "";
    private string _localizeKill = "";

    /// <summary>Particle id of the burst on most bodies (template data).</summary>
    public string CriticalEffectRed { get => _criticalEffectRed; set => _criticalEffectRed = value ?? ""; }

    /// <summary>Particle id of the burst on insects and amphibians (template data).</summary>
    public string CriticalEffectGreen { get => _criticalEffectGreen; set => _criticalEffectGreen = value ?? ""; }

    /// <summary>Particle id of the burst on robots (template data).</summary>
    public string CriticalEffectBlack { get => _criticalEffectBlack; set => _criticalEffectBlack = value ?? ""; }

    protected override void OnSetAttribute() => BaseChance = FloatAttribute(AttributeType.Chance);

    protected override void OnInitialize()
    {
        base.OnInitialize();
        _localizeKill = LocalizationHelper.GetLocale("kill");
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (BattleSceneWeaponHook.IsMirror(hit))
            return;
        if (Roll())
            Execute(hit);
    }

    public void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Target is not { } box || !IsAlive(box) || box.Owner is not BattleSceneUnit unit)
            return;
        if (unit.Data?.Type is UnitType.Special or UnitType.Boss)
            return;
        TimeManager.Instance?.SlowMo(0.5f, 0.2f);
        unit.TakeDamage(KillDamage, false);
        CreateHitEffect(hit, unit);
        ShowText(unit.GameObject, _localizeKill, Color.Red, 65f, 20f, true);
    }

    public void CreateHitEffect(BattleSceneWeaponHitInfo hit, BattleSceneUnit unit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        ArgumentNullException.ThrowIfNull(unit);
        var id = unit.Data?.Class switch
        {
            UnitClassType.Insect or UnitClassType.Amphibian => _criticalEffectGreen,
            UnitClassType.Robot => _criticalEffectBlack,
            _ => _criticalEffectRed,
        };
        var factory = Controller?.ParticlesFactory ?? unit.Controller?.ParticlesFactory;
        if (id.Length == 0 || factory?.InstantParticle(id, new Vector3(hit.Position.X, hit.Position.Y, -2f)) is not { } particle)
            return;
        if (hit.Direction.LengthSquared() > 0f)
            particle.Transform.Rotation = Transform.LookRotation(hit.Direction, Vector3.UnitY);
        particle.Transform.LocalScale *= unit.ScaleFactor;
    }

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHitTarget(hit);
}
