using System.Globalization;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>Heals its owner a share (<c>Health</c>) of its maximum health for every hit of its weapon that kills.</summary>
public class BattleSceneEffectPlayerVampire : BattleSceneEffectPlayerWeaponHit
{
    private ParticleSystem? _healParticle;
    private float _health;

    /// <summary>The heal sparkle (template data).</summary>
    public ParticleSystem? HealParticle { get => _healParticle; set => _healParticle = value; }

    // After the hit, so the hit's own damage has been dealt and a kill shows as 0 health.
    protected override bool AfterHit => true;

    protected override void OnSetAttribute() => _health = FloatAttribute(AttributeType.Health);

    public void OnHit(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Target is not { } box || !IsAlive(box) || box.Owner is not { } target || !IsAlive(target) || target.CurHealth > 0)
            return;
        if (Owner is not { } owner)
            return;
        var heal = (int)(owner.GetStat(StatType.HealthMax) * _health);
        owner.AddStat(StatType.Health, heal);
        _healParticle?.Play();
        ShowText(target.GameObject, heal.ToString(CultureInfo.InvariantCulture), Color.Green, 90f, 0f, true);
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHit(hit);
}
