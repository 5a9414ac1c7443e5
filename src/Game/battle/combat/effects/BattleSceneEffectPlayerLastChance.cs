/*
 * Compares the owner's health share with a threshold at each health change, adding the bonus on
 * the way down and subtracting it on the way up, while one flag keeps it from stacking and tells
 * removal whether to take it back.
 */
namespace Duskwater.Ironvale;

/// <summary>Adds a damage bonus (<c>Damage</c>) while its owner's health is at or below a share (<c>Health</c>) of its maximum.</summary>
public class BattleSceneEffectPlayerLastChance : BattleSceneEffect
{
    private float _damage;
    private float _health;
    private bool _isActive;
    private Action? _onHealthChange;
    private readonly SubscriptionScope _hooks = new();

    public bool IsActive => _isActive;

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _health = FloatAttribute(AttributeType.Health);
    }

    protected override void Subscribe()
    {
        if (Owner is not { } owner)
            return;
        // The delegate is kept in a field because the static unsubscriber reads it from there.
        owner.OnHealthChangeEvent += _onHealthChange ??= OnHealthChange;
        _hooks.Add(owner, this, static (o, e) => o.OnHealthChangeEvent -= e._onHealthChange);
    }

    protected override void UnSubscribe()
    {
        _hooks.Clear();
    }

    protected override void OnInitialize()
    {
        _isActive = false;
        Owner?.AddEffect(this, true);
    }

    public override bool Refresh() => true;

    private void OnHealthChange()
    {
        if (IsDestroyed || Owner is not { } owner || owner.MaxHealth <= 0)
            return;
        var ratio = owner.CurHealth / (float)owner.MaxHealth;
        // The threshold itself counts as low: with _health 0.25 and a maximum of 200, 50 health
        // gives 0.25 and adds the bonus, 51 gives 0.255 and ends it.
        if (_health >= ratio && !_isActive)
        {
            owner.AddStat(StatType.DamagePercent, _damage);
            _isActive = true;
        }
        else if (_health < ratio && _isActive)
        {
            owner.AddStat(StatType.DamagePercent, -_damage);
            _isActive = false;
        }
    }

    protected override void OnRemove()
    {
        // Comes before the owner check, so the hook is dropped even when the owner is gone.
        UnSubscribe();
        if (Owner is not { } owner || !IsAlive(owner))
            return;
        owner.RemoveEffect(this);
        if (_isActive)
            owner.AddStat(StatType.DamagePercent, -_damage);
        _isActive = false;
    }
}
