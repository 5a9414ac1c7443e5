using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Grants the player's unit extra abilities when a battle in this scene starts. They are not written
/// to the run state, so they last for this level only.
/// </summary>
public sealed class UnitPreAbilitiesGiver : Component
{
    public string[] Abilities = [];

    protected override void Start() => this.Subscribe<BattleSceneStartEvent>(OnBattleStart);

    private void OnBattleStart(BattleSceneStartEvent e)
    {
        _ = e;
        var player = Runtime.FindObjectOfType<BattleSceneUnitPlayer>();
        if (player?.GetModule<BattleSceneUnitModuleAbility>(false, true) is not { } module)
            return;
        foreach (var id in Abilities)
        {
            var record = AbilityProvider.Instance.GetItem(id);
            if (record is null)
            {
                Log.Error("Ability not exist " + id);
                continue;
            }
            module.Add(record, false, false);
        }
    }
}
