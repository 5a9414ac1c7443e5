/*
 * Turns each level-up event from the bus into a Health stat gain for the living owner, until
 * removal stops the listening.
 */
namespace Duskwater.Ironvale;

/// <summary>Heals its owner <c>Health</c> × its LevelHealing stat at every run level-up, until removed.</summary>
public class BattleSceneEffectPlayerLevelUp : BattleSceneEffect
{
    private float _health;

    protected override void OnSetAttribute() => _health = FloatAttribute(AttributeType.Health);

    protected override void Subscribe() => Listen<BattleSceneLevelUpEvent>(_ => OnLevelUp());

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    public override bool Refresh() => true;

    private void OnLevelUp()
    {
        // LevelHealing is read at the moment of the level-up, so changes made since the start
        // count: _health 20 with a stat of 1.5 adds 30.
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            owner.AddStat(StatType.Health, _health * owner.GetStat(StatType.LevelHealing));
    }

    protected override void OnRemove()
    {
        StopBusListens();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
