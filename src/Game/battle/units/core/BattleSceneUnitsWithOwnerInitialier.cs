using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// An owner placed in a level with the units it owns: all hidden until the battle starts, then the
/// owner and, in list order, each unit initialised in place; hidden again (units first) when the
/// enemies are finished or the battle ends.
/// </summary>
public sealed class BattleSceneUnitsWithOwnerInitialier : Component
{
    public string OwnerId = "";
    public BattleSceneUnit? Owner;
    // Set by a level document ("_units": [{"Id": …, "Unit": "path"}]), so not read-only.
    private List<UnitId> _units = [];

    public List<UnitId> Units => _units;

    protected override void Awake()
    {
        foreach (var entry in _units)
            SetActive(entry.Unit, false);
        SetActive(Owner, false);
        this.Subscribe<BattleSceneStartEvent>(OnBattleStart);
        this.Subscribe<BattleSceneEnemyFinishedEvent>(_ => Hide());
        this.Subscribe<BattleSceneEndEvent>(_ => Hide());
    }

    private void OnBattleStart(BattleSceneStartEvent e)
    {
        var factory = e.Controller.UnitsFactory;
        if (factory is null)
            return;
        if (Owner is { } owner && IsAlive(owner))
        {
            owner.GameObject.SetActive(true);
            factory.ReinitializeUnit(owner, OwnerId, owner.Transform.Position, null);
        }
        foreach (var entry in _units)
        {
            if (entry.Unit is not { } unit || !IsAlive(unit))
                continue;
            unit.GameObject.SetActive(true);
            factory.ReinitializeUnit(unit, entry.Id, unit.Transform.Position, Owner);
        }
    }

    private void Hide()
    {
        foreach (var entry in _units)
            SetActive(entry.Unit, false);
        SetActive(Owner, false);
    }

    private static void SetActive(BattleSceneUnit? unit, bool active)
    {
        if (unit is not null && IsAlive(unit))
            unit.GameObject.SetActive(active);
    }

    /// <summary>One placed unit and the record id it is initialised from.</summary>
    public sealed class UnitId
    {
        public string Id = "";
        public BattleSceneUnit? Unit;
    }
}
