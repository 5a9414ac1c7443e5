using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// Decides whether the unit may fire its weapon at its current target, and starts the weapon when it
/// may: a target, no Freeze action, within the weapon's range (depth left out) and in sight.
/// </summary>
public class BattleSceneUnitModuleAttack : BattleSceneUnitModule
{
    private BattleSceneUnit? _ownerUnit;
    private BattleSceneUnitModuleTarget? _moduleTarget;
    private BattleSceneUnitModuleAction? _moduleAction;

    /// <summary>The sight test respects solid walls; some bosses switch it off.</summary>
    public bool Walls = true;

    protected BattleSceneUnit? OwnerUnit => _ownerUnit;

    protected BattleSceneUnitModuleTarget? ModuleTarget { get => _moduleTarget; set => _moduleTarget = value; }

    /// <summary>The weapon record's range; 0 without a weapon.</summary>
    public float Range => _ownerUnit?.Weapon is { Data: { } data } weapon && IsAlive(weapon) ? data.Range : 0f;

    public void SetWalls(bool walls) => Walls = walls;

    public virtual bool IsCanAttack()
    {
        if (_moduleTarget?.Target is null)
            return false;
        if (_moduleAction?.IsBusy ?? false)
            return false;
        return IsInRange() && IsOnSight();
    }

    /// <summary>Starts the weapon at the target's hit box when the unit may attack; true when it started.</summary>
    public virtual bool Attack()
    {
        if (!IsCanAttack() || _ownerUnit?.Weapon is not { } weapon || !IsAlive(weapon) || _moduleTarget?.Target is not { } target)
            return false;
        if (!weapon.StartUse(target.Position, target))
            return false;
        if (weapon.Data is { Animation.Length: > 0 } data)
            _ownerUnit.PlayAnimation(data.Animation, true);
        return true;
    }

    /// <summary>The target within the weapon's range, measured in the battle plane.</summary>
    public bool IsInRange()
    {
        if (Owner is null || _moduleTarget?.Target is not { } target || _ownerUnit?.Weapon is not { Data: { } data } weapon || !IsAlive(weapon))
            return false;
        var from = Owner.Position;
        return Vector3.Distance(from, new Vector3(target.Position.X, target.Position.Y, from.Z)) <= data.Range;
    }

    /// <summary>No solid wall between the unit and the target (always, with <see cref="Walls"/> off).</summary>
    public bool IsOnSight()
    {
        if (Owner is null || _moduleTarget?.Target is not { } target)
            return false;
        return !Walls || !UnitHelper.CheckSigh(Owner.Position, target.Position, Layers.WallSolid);
    }

    protected override void OnSetOwner()
    {
        _ownerUnit = Owner as BattleSceneUnit;
        _moduleTarget = Owner?.GetModule<BattleSceneUnitModuleTarget>(false, true);
        _moduleAction = Owner?.GetModule<BattleSceneUnitModuleAction>(false, true);
    }
}
