namespace Duskwater.Ironvale;

/// <summary>A grenade tossed off in a random heading from the soldier: explodes on the first enemy or wall, hurting every enemy in range.</summary>
public class BattleSceneEffectSuperSoldier2AoeShot : BattleSceneEffectBossShot
{
    private float _range;
    private float _speed;

    // The sensor is left as the template made it, and the grenade flies on through its end.
    public BattleSceneEffectSuperSoldier2AoeShot()
        : base(EffectExecuteType.CollideEnemyTrueWallFalse, activatesCollide: false)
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
            Transform.Position = owner.Position;
        Scatter(_speed, _range);
    }

    public override void Execute() => CollideArea();

    public override void Execute(BattleSceneEntity? entity) => CollideArea();

    public void CollideArea()
    {
        if (IsDestroyed)
            return;
        PlaySound(SoundSet.Explosion);
        HitArea(_range);
    }
}
