using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A medic pet's medpack: counts enemy deaths and each time the count passes <c>Amount</c> heals the
/// pet's master by <c>Health</c> of its maximum health, with a green number and crosses.
/// </summary>
public class BattleSceneEffectPetMedpackVampire : BattleSceneEffect
{
    public const float TextSize = 90f;

    private ParticleSystem? _particle;
    private float _heal;
    private float _killedAmount;
    private int _killedCounter;
    private BattleSceneEntity? _healTarget;

    /// <summary>The heal's burst, moved to the master when it plays (template data).</summary>
    public ParticleSystem? Particle { get => _particle; set => _particle = value; }

    public int KilledCounter => _killedCounter;

    public BattleSceneEntity? HealTarget => _healTarget;

    protected override void OnSetAttribute()
    {
        _heal = FloatAttribute(AttributeType.Health);
        _killedAmount = FloatAttribute(AttributeType.Amount);
    }

    protected override void Subscribe() => Listen<BattleSceneUnitDeathEvent>(OnUnitDead);

    protected override void OnInitialize()
    {
        _killedCounter = 0;
        _healTarget = null;
        if (Owner is not { } pet)
            return;
        pet.AddEffect(this, true);
        if (IsDestroyed)
            return;
        _healTarget = pet.Owner;
    }

    protected override void OnRemove()
    {
        // A replaced medpack stops counting, or both copies would heal.
        StopBusListens();
        if (Owner is { } self && IsAlive(self))
            self.RemoveEffect(this);
    }

    private void OnUnitDead(BattleSceneUnitDeathEvent death)
    {
        if (!BattleSceneEffectPlayerCondencator.IsCounted(death.Unit))
            return;
        _killedCounter++;
        // Strictly more than Amount: with 5 the heal comes on every sixth death.
        if (_killedCounter <= _killedAmount)
            return;
        _killedCounter = 0;
        if (_healTarget is not { } target || !IsAlive(target))
            return;
        var heal = (int)(target.GetStat(StatType.HealthMax) * _heal);
        target.AddStat(StatType.Health, heal);
        PlaySound(SoundSet.Heal);
        if (Owner is { } pet)
            ShowText(pet.GameObject, heal.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.Green, TextSize, 0f, true);
        if (_particle is not null)
        {
            _particle.Transform.Position = target.Position;
            _particle.Play();
        }
    }
}
