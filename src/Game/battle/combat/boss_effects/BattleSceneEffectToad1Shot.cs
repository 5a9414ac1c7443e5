namespace Duskwater.Ironvale;

/// <summary>A blob flying off in a random heading that bursts on the first enemy or wall, hurting every enemy around.</summary>
public class BattleSceneEffectToad1Shot : BattleSceneEffectBossShot
{
    private float _radius;
    private float _range;
    private float _speed;

    public BattleSceneEffectToad1Shot()
        : base(EffectExecuteType.CollideEnemyTrueWallFalse)
    {
    }

    protected override void ReadAttributes()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _range = FloatAttribute(AttributeType.Range);
        _speed = FloatAttribute(AttributeType.Speed);
    }

    protected override void Launch() => Scatter(_speed, _range);

    public override void Execute() => CollideArea();

    public override void Execute(BattleSceneEntity? entity) => CollideArea();

    public void CollideArea() => HitArea(_radius);

    protected override void OnRemove() => Halt();
}
