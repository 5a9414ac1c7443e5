namespace Duskwater.Ironvale;

/// <summary>
/// Passes the damage a unit takes on to the entity that owns it, each hit capped at the health the
/// unit had before it, and, when the relay ends, whatever health the unit still has.
/// </summary>
public class BattleSceneEffectDamageRetranslatorOwner : BattleSceneEffect
{
    private float _currentHealth;
    private float _prevHealth;
    private readonly SubscriptionScope _hooks = new();
    private Action<int>? _onTakeDamage;
    private Action<StatType, float>? _onStatChange;
    private bool _inHit;

    protected override void OnInitialize()
    {
        var unit = Owner;
        if (unit?.Owner is null)
        {
            Remove();
            return;
        }
        unit.AddEffect(this, true);
        if (IsDestroyed)
            return;
        var damageHandler = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false);
        if (damageHandler is null)
        {
            Remove();
            return;
        }
        damageHandler.OnTakeDamage += _onTakeDamage ??= OnTakeDamage;
        _hooks.Add(damageHandler, this, static (h, e) => h.OnTakeDamage -= e._onTakeDamage);
        unit.OnStatChangeEvent += _onStatChange ??= OnStatChange;
        _hooks.Add(unit, this, static (u, e) => u.OnStatChangeEvent -= e._onStatChange);
        _inHit = false;
        _currentHealth = unit.GetStat(StatType.Health);
        // The first hit is capped at the health the unit has now, not at nothing.
        _prevHealth = _currentHealth;
    }

    private void OnStatChange(StatType type, float value)
    {
        if (type != StatType.Health)
            return;
        // A drop is the first half of a hit; the damage event follows unless the drop killed the unit.
        _inHit = value < _currentHealth;
        _currentHealth = value;
        if (value > _prevHealth)
            _prevHealth = value;
    }

    private void OnTakeDamage(int damage)
    {
        _inHit = false;
        if (damage > 0 && Owner?.Owner is { } master)
            master.TakeDamagePure((int)MathF.Min(damage, _prevHealth), false);
        if (Owner is { } unit)
            _prevHealth = unit.GetStat(StatType.Health);
    }

    protected override void OnRemove()
    {
        var unit = Owner;
        if (unit is not null && IsAlive(unit))
        {
            // Ended by the blow that killed the unit: that blow, capped at the health before it, is passed on.
            unit.Owner?.TakeDamagePure((int)(_inHit ? _prevHealth : _currentHealth), false);
            _inHit = false;
            StopListening();
            unit.RemoveEffect(this);
        }
        StopListening();
    }

    private void StopListening() => _hooks.Clear();
}
