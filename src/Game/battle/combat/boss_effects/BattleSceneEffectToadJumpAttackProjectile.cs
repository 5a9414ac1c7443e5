namespace Duskwater.Ironvale;

/// <summary>A drop that falls straight down and hurts the enemy it lands on; a wall or floor ends it.</summary>
public class BattleSceneEffectToadJumpAttackProjectile : BattleSceneEffectBossShot
{
    public BattleSceneEffectToadJumpAttackProjectile()
        : base(EffectExecuteType.CollideEnemyWall)
    {
    }

    protected override void Launch() => Fall();

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed)
            return;
        entity?.TakeDamage(this, CurrentDamage, true);
        Remove();
    }

    public override void Execute()
    {
        if (!IsDestroyed)
            Remove();
    }

    protected override void OnRemove() => Halt();
}
