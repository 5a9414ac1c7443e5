namespace Duskwater.Ironvale;

/// <summary>
/// The droid's chase (Droid): the tank's, with a choice of its weapons by the target's distance, the
/// shortest that still reaches; it stands while it could fire but is not ready.
/// </summary>
public class AiStateDroid : AiStateMoveTank
{
#pragma warning disable IDE1006 // the list keeps the name its readers know
    private readonly List<Static.Weapon> weapons = [];
#pragma warning restore IDE1006

    public AiStateDroid(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.Droid;
        var ids = unit.Data?.Weapon ?? [];
        for (var i = 0; i < ids.Length && i < 2; i++)
            if (WeaponProvider.Instance.GetItem(ids[i]) is { } record)
                weapons.Add(record);
        // Stable: equal ranges keep the table's order.
        var sorted = weapons.OrderBy(w => w.Range).ToList();
        weapons.Clear();
        weapons.AddRange(sorted);
    }

    public IReadOnlyList<Static.Weapon> Weapons => weapons;

    public override void Update()
    {
        if (_moduleMovement is not { } move || _moduleAction is { IsBusy: true } || move.IsJumping)
            return;
        _moduleTarget?.GetPlayerPosition();
        if (_useAbility is { IsCooldown: false } ability && _owner.CurrentGraph is { IsHorizontal: true, IsLinked: false }
            && _moduleAbility is { } abilities && abilities.Use(ability.StaticAbility.Id))
            return;
        if (UseWeapon() || _owner.Weapon is { IsUse: true } || move.IsBusy)
            return;
        Chase(move, false);
    }

    public override void OnGetPath(List<Graph> path, bool isError)
    {
        if (!isError && path is { Count: > 0 } && _owner.Weapon is { IsUse: true })
            return;
        base.OnGetPath(path!, isError);
    }

    /// <summary>Picks the weapon for the target's distance; true while an attack is allowed, fired or not.</summary>
    public bool UseWeapon()
    {
        if (_moduleTarget?.TargetUnit is { } target)
        {
            var distance = AiStateMoveWalk.Distance2(target.Position, _owner.Position);
            foreach (var record in weapons)
            {
                if (record.Range <= distance)
                    continue;
                if (_owner.Weapon?.Data?.Id != record.Id)
                {
                    _owner.SetWeapon(record.Id);
                    _owner.Weapon?.Initialize();
                }
                break;
            }
        }
        if (_moduleAttack is not { } attack || !attack.IsCanAttack())
            return false;
        if (_owner.Weapon is { IsReady: true } && _owner.CurrentGraph is { IsHorizontal: true })
        {
            if (_moduleMovement is { IsMoving: true } move)
                move.Stop();
            attack.Attack();
        }
        return true;
    }
}
