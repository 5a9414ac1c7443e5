using Duskwater.Ironvale.Tests.Battle.Movement;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

/// <summary>Bosses on the movement level: floors at rows 1, 6 and 11, open air between, long diagonals.</summary>
internal static class BossRig
{
    public static BattleSceneUnit Boss(MovementRig rig, string id, int x, int y)
    {
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        return rig.Spawn(UnitProvider.Instance.GetItem(id)!, x, y);
    }

    public static BattleSceneUnitModuleAiStateMachine Machine(BattleSceneUnit unit) => unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;

    public static T State<T>(BattleSceneUnit unit) where T : AiState => (T)Machine(unit).CurrentState!;

    /// <summary>The AI stays put: only the calls a test makes act.</summary>
    public static void Idle(BattleSceneUnit unit) => Machine(unit).GameObject.SetActive(false);

    public static BattleSceneUnitPlayer Player(MovementRig rig, int x, int y)
    {
        var player = rig.Player(x, y);
        player.SetState(UnitStateType.IsInvincible, true, true);
        return player;
    }
}
