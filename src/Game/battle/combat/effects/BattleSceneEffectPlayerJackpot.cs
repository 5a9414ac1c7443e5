/*
 * Adds the configured value to the owner's stat once registration has left this effect alive, and
 * subtracts the same value on removal, with a flag tying the two together.
 */
namespace Duskwater.Ironvale;

/// <summary>Raises its owner's ExtraCoins stat, which multiplies the level's gold, until removed; counted once however often applied.</summary>
public class BattleSceneEffectPlayerJackpot : BattleSceneEffect
{
    private float _value;
    private bool _applied;

    protected override void OnSetAttribute() => _value = FloatAttribute(AttributeType.ExtraCoins);

    protected override void OnInitialize()
    {
        _applied = false;
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        owner.AddStat(StatType.ExtraCoins, _value);
        _applied = true;
    }

    protected override void OnRemove()
    {
        if (Owner is not { } owner || !IsAlive(owner))
            return;
        owner.RemoveEffect(this);
        // Still false when the effect ended during registration, before the stat was raised, so
        // such a duplicate takes nothing away.
        if (_applied)
            owner.AddStat(StatType.ExtraCoins, -_value);
        _applied = false;
    }
}
