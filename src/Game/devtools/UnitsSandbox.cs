using System.Globalization;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The units sandbox: every row of the unit table stands in a lineup on ledges of the arena, and a
/// gunner at the left of each ledge shoots the nearest living unit of its ledge. A unit that dies is
/// removed, pooled and spawned again in its slot. Counts spawns, hits and deaths. Units the lineup's
/// abilities make (a cocoon's brood) are sent back to the pool at once: nothing shoots them, and
/// kept, they would pile up for as long as the sandbox runs.
/// </summary>
public sealed class UnitsSandbox : Sandbox
{
    public const int Columns = 5;
    public const float ColumnStep = 1.9f;
    public const float RowStep = 3.3f;
    public const float Left = -3.3f;
    public const float Top = 7.6f;

    private static readonly Color _ledgeColor = new(0.24f, 0.27f, 0.3f);

    private readonly List<Slot> _slots = [];
    private readonly List<(BattleSceneWeapon Weapon, int Row)> _guns = [];
    private readonly Queue<Slot> _respawn = new();
    private readonly Queue<BattleSceneUnit> _strays = new();
    private BattleSceneController? _controller;
    private bool _placing;

    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Units put in the lineup (respawns not counted).</summary>
    public int Spawned { get; private set; }

    public int Respawned { get; private set; }

    public int Hits { get; private set; }

    public int Deaths { get; private set; }

    /// <summary>One place of the lineup and the unit standing in it.</summary>
    public sealed class Slot(string id, int row, Vector3 place)
    {
        public string Id { get; } = id;

        public int Row { get; } = row;

        public Vector3 Place { get; } = place;

        public BattleSceneUnit? Unit { get; set; }
    }

    public override void Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var controller = _controller = new GameObject(runtime, "BattleSceneController").AddComponent<BattleSceneController>();
        AddCamera(runtime);
        var rows = UnitProvider.Instance.ItemList;
        var rowCount = (rows.Count + Columns - 1) / Columns;
        for (var r = 0; r < rowCount; r++)
        {
            var floor = Top - r * RowStep;
            Ledge(runtime, r, floor);
            var gunner = CombatDummy.Create(runtime, controller, "gunner_" + r, new Vector3(Left - 1.6f, floor, 0f), 1_000_000f, 0, new Color(0.35f, 0.55f, 0.85f));
            gunner.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            var weapon = CombatArena.Equip(gunner, "item_weapon_pistol");
            weapon.OnHitTargetEvent += _ => Hits++;
            _guns.Add((weapon, r));
        }
        for (var i = 0; i < rows.Count; i++)
        {
            var row = i / Columns;
            var place = new Vector3(Left + (i % Columns) * ColumnStep, Top - row * RowStep, 0f);
            var slot = new Slot(rows[i].Id, row, place);
            _slots.Add(slot);
            if (Spawn(slot))
                Spawned++;
        }
        controller.Subscribe<BattleSceneUnitDeathEvent>(OnRemoved);
        controller.Subscribe<BattleSceneUnitSpawnEvent>(OnSpawned);
        runtime.AddSystem(FramePhase.AfterInput, Frame);
    }

    /// <summary>Units whose body draws: at least one renderer part is showing.</summary>
    // A body cut to pieces hides its parts while it lies dead: its death is what is on screen then.
    public int Visible() => _slots.Count(s => s.Unit is { } u && EngineObject.IsAlive(u) && u.GameObject.ActiveInHierarchy
        && (u.GetState(UnitStateType.IsDead) || u.PartsList.Any(p => p.GameObject.ActiveInHierarchy && p.Renderers.Count > 0)));

    /// <summary>The summary line, and a second one naming the effect templates still missing and the respawns.</summary>
    public override string Summary(HeadlessHost host) =>
        string.Create(CultureInfo.InvariantCulture, $"units sandbox: spawned {Spawned}, visible {Visible()}, hits {Hits}, deaths {Deaths}, errors {Log?.Errors ?? 0}")
        + string.Create(CultureInfo.InvariantCulture, $"\nunits sandbox: respawned {Respawned}, missing effect templates {Log?.MissingEffectTemplates ?? 0}");

    private bool Spawn(Slot slot)
    {
        BattleSceneUnit? unit;
        _placing = true;
        try
        {
            unit = _controller!.UnitsFactory!.InstantUnit(slot.Id, slot.Place, null);
        }
        finally
        {
            _placing = false;
        }
        if (unit is null)
            return false;
        unit.SetTeam(1);
        // A lineup of bodies, not of behaviour: the AI is held, and a physics patrol's body parked again.
        if (unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false) is { } ai)
        {
            ai.GameObject.SetActive(false);
            if (unit.Rigidbody is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.IsKinematic = true;
                body.UseGravity = false;
            }
        }
        // Facing the gunners.
        // The movement module owns a unit's facing and re-applies it every frame.
        if (unit.GetModule<BattleSceneUnitModuleMovement>(false, false) is { } facing)
            facing.RotateInstant(new Vector3(0f, 270f, 0f));
        else
            unit.Rotate(new Vector3(0f, 270f, 0f), false);
        // A unit's handlers are dropped with each life, so each spawn adds its counter again.
        unit.OnDeadEvent += () => Deaths++;
        slot.Unit = unit;
        return true;
    }

    private void OnRemoved(BattleSceneUnitDeathEvent e)
    {
        if (e.Unit is not BattleSceneUnit unit)
            return;
        var slot = _slots.Find(s => ReferenceEquals(s.Unit, unit));
        if (slot is null)
            return;
        Release(unit);
        slot.Unit = null;
        _respawn.Enqueue(slot);
    }

    private void OnSpawned(BattleSceneUnitSpawnEvent e)
    {
        if (!_placing && e.Unit is BattleSceneUnit unit)
            _strays.Enqueue(unit);
    }

    /// <summary>
    /// Back to the pool as the factory gave it: the AI the lineup held is switched on again, or the next
    /// one to take the unit (a cocoon hatching its brood) would start its routines on an inactive object.
    /// </summary>
    private void Release(BattleSceneUnit unit)
    {
        _controller!.UnitsFactory!.ToPool(unit);
        if (unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false) is { } ai)
            ai.GameObject.SetActive(true);
    }

    private void Frame()
    {
        while (_strays.TryDequeue(out var stray))
            if (EngineObject.IsAlive(stray) && stray.GameObject.ActiveInHierarchy && !_slots.Exists(s => ReferenceEquals(s.Unit, stray)))
                Release(stray);
        while (_respawn.TryDequeue(out var slot))
            if (Spawn(slot))
                Respawned++;
        foreach (var (weapon, row) in _guns)
        {
            if (!EngineObject.IsAlive(weapon) || !weapon.IsReady)
                continue;
            var target = _slots.Where(s => s.Row == row && s.Unit is { } u && !u.GetState(UnitStateType.IsDead))
                .Select(s => s.Unit!.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.GetFirst())
                .FirstOrDefault(t => t is not null);
            if (target is not null)
                weapon.StartUse(target.Position, target);
        }
    }

    private static void Ledge(GameRuntime runtime, int row, float top)
    {
        var go = new GameObject(runtime, "ledge_" + row) { Layer = Layers.WallSolid };
        go.Transform.Position = new Vector3(Left + ColumnStep * (Columns - 1) * 0.5f - 0.8f, top - 0.2f, 0f);
        go.Transform.LocalScale = new Vector3(ColumnStep * Columns + 2.2f, 0.4f, 2f);
        MeshRenderer.Create(go, PrimitiveType.Cube, _ledgeColor);
        go.AddComponent<BoxCollider>();
    }

    private static void AddCamera(GameRuntime runtime)
    {
        var go = new GameObject(runtime, "Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0f, -0.4f, -14f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 10.2f;
        camera.ClearColor = new Color(0.11f, 0.13f, 0.17f);
    }
}
