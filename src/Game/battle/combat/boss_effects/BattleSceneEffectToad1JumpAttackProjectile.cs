/*
 * Falls from launch until a contact calls one of the two Execute overloads. The one given an
 * entity deals damage first, then both end in BreakUp, which spawns the follow-up effects and
 * removes the drop. Their IsDestroyed checks keep a later contact from damaging or spawning again.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A drop that falls straight down, hurts the enemy it lands on, and breaks into <c>Amount</c> further effects where it lands.</summary>
public class BattleSceneEffectToad1JumpAttackProjectile : BattleSceneEffectBossShot
{
    private Static.Effect? _effect;
    private int _amount;

    public BattleSceneEffectToad1JumpAttackProjectile()
        : base(EffectExecuteType.CollideEnemyTrueWallFalse)
    {
    }

    protected override void ReadAttributes()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        // The cast drops the fraction, so 2.9 gives 2 effects; zero or less gives none, and
        // BreakUp still removes the drop.
        _amount = (int)FloatAttribute(AttributeType.Amount);
    }

    protected override void Launch() => Fall();

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed)
            return;
        entity?.TakeDamage(this, CurrentDamage, true);
        BreakUp();
    }

    public override void Execute()
    {
        if (!IsDestroyed)
            BreakUp();
    }

    private void BreakUp()
    {
        if (Owner is { } owner && _effect is not null && EffectsFactory is { } factory)
        {
            var at = Transform.Position + new Vector3(0f, 1f, 0f);
            for (var i = 0; i < _amount; i++)
                factory.InstantEffect(owner, _effect, at);
        }
        Remove();
    }

    protected override void OnRemove() => Halt();
}
