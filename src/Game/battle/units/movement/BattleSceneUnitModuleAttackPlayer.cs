using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// The player's automatic fire: every frame it fires at the target its target module picked, within
/// the rules of the weapon's class. Light weapons fire always; Medium ones not while sliding and on a
/// stair only near its top; Heavy ones only on the ground or near a stair's top. The weapon's cooldown
/// sets the rate, and the target module offers only targets within reach.
/// </summary>
public class BattleSceneUnitModuleAttackPlayer : BattleSceneUnitModuleAttack
{
    private BattleSceneUnitModuleCustomAnimation? _moduleCustomAnimation;
    private BattleSceneUnitModuleMovementInput? _moduleMovement;

    /// <summary>The class rule allowed aiming in the last frame that tested it.</summary>
    public bool IsCanAim { get; set; }

    /// <summary>Shots started, for the sandbox and the tests.</summary>
    public int ShotsStarted { get; private set; }

    /// <summary>Whether the weapon class lets the unit aim in its present situation.</summary>
    public static bool ClassAllows(WeaponArmorClassType type, bool grounded, bool sliding, bool climbing, bool nearTop) => type switch
    {
        WeaponArmorClassType.Light => true,
        WeaponArmorClassType.Medium => !sliding && (!climbing || nearTop),
        WeaponArmorClassType.Heavy => !sliding && (climbing ? nearTop : grounded),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown weapon class."),
    };

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        ModuleTarget = Owner?.GetModule<BattleSceneUnitModuleTargetPlayer>(false, true);
        _moduleCustomAnimation = Owner?.GetModule<BattleSceneUnitModuleCustomAnimation>(false, true);
        _moduleMovement = Owner?.GetModule<BattleSceneUnitModuleMovementInput>(false, true);
    }

    protected override void Update()
    {
        if (OwnerUnit is not { } unit || unit.GetState(UnitStateType.IsStunned) || unit.GetState(UnitStateType.IsDead))
            return;
        if (unit.Weapon is not { Data: { } data } weapon || !IsAlive(weapon))
            return;
        var grounded = _moduleMovement?.IsGrounded ?? false;
        IsCanAim = false;
        var sliding = _moduleMovement?.GetState(UnitMovementStatesType.IsSliding) ?? false;
        var climbing = _moduleMovement?.GetState(UnitMovementStatesType.IsClimbing) ?? false;
        var stair = _moduleMovement?.InteractionObject;
        var nearTop = climbing && stair is not null && stair.IsCloseTopEdge(new Vector2(unit.Position.X, unit.Position.Y));
        if (!ClassAllows(data.ClassType, grounded, sliding, climbing, nearTop))
            return;
        IsCanAim = true;
        if (ModuleTarget?.Target is not { } target || ModuleTarget.TargetUnit is not { } targetUnit || targetUnit.GetState(UnitStateType.IsDead) || !IsOnSight())
        {
            _moduleCustomAnimation?.SetTarget(null);
            _moduleCustomAnimation?.RefreshWeaponPosition();
            return;
        }
        _moduleCustomAnimation?.SetTarget(target.GameObject);
        if (grounded && !sliding)
            _moduleMovement?.Rotate(new Vector3(0f, target.Position.X < unit.Position.X ? 270f : 90f, 0f), false);
        if (!weapon.StartUse(target.Position, target))
            return;
        ShotsStarted++;
        _moduleCustomAnimation?.Push();
    }
}
