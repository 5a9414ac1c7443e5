namespace Duskwater.Ironvale;

/// <summary>
/// The second super soldier (BossSuperSoldier1): the first one's tactics, waiting for its Freeze actions,
/// with a per-weapon cool-down table that passes over a cooling weapon for the next one in reach.
/// </summary>
public class AiStateBossSuperSoldier1 : AiStateBossSuperSoldier
{
    private readonly Dictionary<string, float> _weaponCoolDown = [];

    public AiStateBossSuperSoldier1(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState) => StateType = AiStateType.BossSuperSoldier1;

    public Dictionary<string, float> WeaponCoolDown => _weaponCoolDown;

    public override void Update()
    {
        base.Update();
        if (_weaponCoolDown.Count == 0)
            return;
        var dt = _owner.Runtime.Clock.DeltaTime;
        foreach (var id in _weaponCoolDown.Keys.ToList())
            if (_weaponCoolDown[id] > 0f)
                _weaponCoolDown[id] -= dt;
    }

    protected override void OnNoTarget()
    {
    }

    protected override bool IsHeld() => ActionModule is { IsBusy: true };

    protected override bool IsCoolingDown(Static.Weapon record) => _weaponCoolDown.TryGetValue(record.Id, out var left) && left > 0f;
}
