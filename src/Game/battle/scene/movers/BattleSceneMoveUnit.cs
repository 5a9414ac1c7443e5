
/*
 * Activation hands one jump to the owner's movement module instead of moving a transform here.
 * SetOwner and SetTarget must both have supplied units first, or Activate returns without effect.
 * The owner's death event is listened to until the owner dies, is replaced, or this mover is
 * destroyed.
 */
namespace Duskwater.Ironvale;

/// <summary>Not a projectile: a leap of its owning unit onto the player's cell, through the unit's movement module.</summary>
public class BattleSceneMoveUnit : BattleSceneMove
{
    public const float LeapSeconds = 1f;

    private BattleSceneUnit? _owner;
    private BattleSceneUnit? _targetUnit;
    private BattleSceneEntity? _listened;

    public override void SetOwner(BattleSceneEntity? owner)
    {
        // Dropping the earlier subscription first keeps the handler on one owner at most, even
        // when the same owner is set twice.
        StopListening();
        _owner = owner as BattleSceneUnit;
        if (owner is null)
            return;
        owner.OnDeadEvent += OwnerDead;
        // Kept apart from _owner, which is null for an entity that is not a unit, so the handler
        // can still be removed.
        _listened = owner;
    }

    protected override BattleScope? Battle => _owner?.Battle ?? base.Battle;

    public override void SetTarget(DamageModuleHandlerTrigger? target) => _targetUnit = target?.Owner as BattleSceneUnit;

    /// <summary>Whatever target was set, the leap goes for the player; without any target, nothing happens.</summary>
    public override void Activate()
    {
        if (_targetUnit is null || _owner is null)
            return;
        var player = FindPlayer();
        if (player is null)
            return;
        _targetUnit = player;
        // Aims at the position of the player's cell, or at the player's own position when it has
        // no current cell.
        var landing = player.CurrentGraph?.Position ?? player.Position;
        _owner.GetModule<BattleSceneUnitModuleMovement>(false, true)?.Jump(landing, LeapSeconds);
    }

    protected override void OnDestroy() => StopListening();

    private BattleSceneUnitPlayer? FindPlayer()
    {
        // The battle's registry is searched first; the runtime-wide search is the fallback when it
        // yields no living player.
        if (Battle is { } battle)
            foreach (var entity in battle.Registry<BattleSceneEntity>().Items)
                if (entity is BattleSceneUnitPlayer player && IsAlive(player))
                    return player;
        return Runtime.FindObjectOfType<BattleSceneUnitPlayer>();
    }

    private void OwnerDead() => StopListening();

    private void StopListening()
    {
        if (_listened is not null)
            _listened.OnDeadEvent -= OwnerDead;
        _listened = null;
    }
}
