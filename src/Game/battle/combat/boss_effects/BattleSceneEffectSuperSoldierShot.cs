namespace Duskwater.Ironvale;

/// <summary>An aimed shot at the owner's target that turns into its effect (a blast, a splash) where it hits.</summary>
public class BattleSceneEffectSuperSoldierShot : BattleSceneEffect
{
    private BattleSceneMove? _move;
    private BattleSceneEffectModuleCollide? _collide;
    private float _speed;
    private Static.Effect? _effect;

    /// <summary>The mover (template data).</summary>
    public BattleSceneMove? Move { get => _move; set => _move = value; }

    /// <summary>The contact sensor (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    protected override void OnSetAttribute()
    {
        _speed = FloatAttribute(AttributeType.Speed);
        _effect = EffectAttribute(AttributeType.Effect);
    }

    protected override void OnInitialize()
    {
        if (!BossShots.AimAtTarget(this, _move, _speed))
            return;
        if (_collide is null)
            return;
        _collide.SetCollideTyp(EffectExecuteType.CollideEnemyWall);
        _collide.Initialize();
    }

    public override void Execute() => Burst();

    public override void Execute(BattleSceneEntity? entity) => Burst();

    private void Burst()
    {
        if (IsDestroyed)
            return;
        if (Owner is { } owner && _effect is not null)
            EffectsFactory?.InstantEffect(owner, _effect, Transform.Position);
        _move?.Deactivate();
        Remove();
    }
}
