using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A unit placed in a level by hand: hidden from the scene's load, initialised in place from
/// <see cref="Id"/> (owned by <see cref="Owner"/> when set) at the battle's start, hidden again when
/// the enemies are finished or the battle ends.
/// </summary>
public sealed class BattleSceneUnitInitializer : Component
{
    public string Id = "";
    public BattleSceneUnit? Unit;
    public BattleSceneUnit? Owner;

    protected override void Awake()
    {
        Unit ??= GetComponent<BattleSceneUnit>();
        Unit?.GameObject.SetActive(false);
        this.Subscribe<BattleSceneStartEvent>(OnBattleStart);
        this.Subscribe<BattleSceneEnemyFinishedEvent>(_ => Hide());
        this.Subscribe<BattleSceneEndEvent>(_ => Hide());
    }

    private void OnBattleStart(BattleSceneStartEvent e)
    {
        if (Unit is not { } unit || !IsAlive(unit))
            return;
        unit.GameObject.SetActive(true);
        e.Controller.UnitsFactory?.ReinitializeUnit(unit, Id, unit.Transform.Position, Owner);
    }

    private void Hide()
    {
        if (Unit is { } unit && IsAlive(unit))
            unit.GameObject.SetActive(false);
    }
}
