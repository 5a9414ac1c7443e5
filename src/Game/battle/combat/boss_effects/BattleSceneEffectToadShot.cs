namespace Duskwater.Ironvale;

/// <summary>A spat blob flying off in a random heading: hurts the first enemy it meets and passes walls by.</summary>
public class BattleSceneEffectToadShot : BattleSceneEffectBossShot
{
    private float _range;
    private float _speed;

    public BattleSceneEffectToadShot()
        : base(EffectExecuteType.CollideEnemyTrueWallFalse)
    {
    }

    protected override void ReadAttributes()
    {
        _range = FloatAttribute(AttributeType.Range);
        _speed = FloatAttribute(AttributeType.Speed);
    }

    protected override void Launch()
    {
        if (Owner is { } owner)
            Transform.Rotation = owner.AbilityContainer.Rotation;
        Scatter(_speed, _range);
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed)
            return;
        entity?.TakeDamage(CurrentDamage, true);
        Remove();
    }

    protected override void OnRemove() => Halt();
}
