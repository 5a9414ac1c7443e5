using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of every battle unit: its modules, stat sheet and health, state flags, team and owner,
/// navigation cell, the effects acting on it and the two-step death.
/// </summary>
/// <remarks>
/// Hooks, in order:
/// <list type="number">
/// <item>Creation (the engine's Awake, once per object): state flags sized, the damage module found,
/// every listed module given this entity as owner, then <see cref="OnAwake"/>. Template data
/// (modules, colliders, centre and foot points, sorting group) must be in place by then.</item>
/// <item><see cref="Initialize"/>, once per life (a pooled unit lives many): clear, snap to the grid,
/// initialise the modules in list order, <see cref="OnInitialize"/>, late-initialise the modules.</item>
/// <item><see cref="Death"/>: marks the unit dead at once; 3 s of game time later
/// <see cref="DestroyItem"/> removes it and publishes the two death events, on which it returns to
/// its pool. <see cref="DestroyItemSelf"/> removes it at once.</item>
/// </list>
/// Live entities are listed in the battle's registry from <see cref="Initialize"/> until their removal.
/// Main thread only.
/// </remarks>
public partial class BattleSceneEntity : Component
{
    public const float RemoveDelaySeconds = 3f;

    private const string SortingLayerField = "Field";

    public FieldObjectType Type;

    // Callback lists a pooled unit keeps over its lives: a new life empties them (all but the stat
    // list) instead of dropping them, so its modules subscribe again without garbage. Fields, not
    // read-only: `+=` on a list needs a variable.
    public CallbackList<StatType, float> OnStatChangeEvent = new();
    public CallbackList OnHealthChangeEvent = new();
    public CallbackList OnInitializeEvent = new();
    public CallbackList OnDeadEvent = new();
    public CallbackList OnPreDeathEvent = new();

    /// <summary>
    /// Raised when the unit is removed, before the collide modules watching it hear of it. Setting it
    /// also lets those modules go, as it always has: they used to be part of this list.
    /// </summary>
    public Action<BattleSceneEntity>? OnDestroyEvent
    {
        get;
        set
        {
            field = value;
            _destroyWatchers.Clear();
        }
    }

    // Collide modules to tell when the unit is removed, in the order they last began to watch it. A
    // list rather than a part of OnDestroyEvent: units walk in and out of touch zones all fight long,
    // and each entry and exit would build a new delegate list.
    private readonly List<BattleSceneEffectModuleCollideTick> _destroyWatchers = [];

    /// <summary>Raised when an effect is registered (<see cref="AddEffect"/>); the removal list is declared, not raised.</summary>
    public CallbackList<BattleSceneEffect> OnAddEffect = new();
    public CallbackList<BattleSceneEffect> OnRemoveEffect = new();

    public Action<Collider>? OnTriggerEnterEvent;
    public Action<Collider>? OnTriggerExitEvent;
    public Action<Collision>? OnCollisionEnterEvent;
    public Action<Collision>? OnCollisionExitEvent;
    public CallbackList<UnitStateType, bool> OnStateChangeEvent = new();
    public Action<BattleSceneEntity, Graph>? OnChangePositionEvent;

    private Collider? _collider;
    private Collider? _colliderTriggered;
    // Not read-only: a level document lists a placed unit's modules here.
    private List<BattleSceneUnitModule> _modules = [];
    private Transform? _centerOfMass;
    private Transform? _lowerCenter;
    private SortingGroup? _sortingGroup;
    private float _scaleFactor = 1f;
    private int _sortLayer;

    public BattleSceneController? Controller;

    private readonly StatsController _statController = new();
    // Made once: every new life hands the sheet the same handler.
    private Action<StatType, float>? _onStatChange;
    private Action? _destroyItem;
    private readonly List<BattleSceneEffect> _effects = [];
    private readonly List<BattleSceneEffect> _effectWalk = [];

    public BattleSceneEntity? Owner;
    public int Team;

    private bool[] _states = [];
    private bool[] _availableStates = [];
    private Graph? _currentGraph;

    private Graph? _currentNormalizeGraph;

    private int _currentHealth;
    private int _maxHealth;
    private BattleSceneUnitDamageModuleHandler? _damageHandlerModule;

    public bool IsInitialized;
    public bool IsReady;
    public bool IsClear;

    private Static.StageLevel? _level;
    private DelayedCall? _pendingRemoval;
    private BattleScope? _registeredIn;

    /// <summary>The solid collider (template data).</summary>
    public Collider? ColliderSolid { get => _collider; set => _collider = value; }

    /// <summary>The trigger collider (template data).</summary>
    public Collider? ColliderTrigger { get => _colliderTriggered; set => _colliderTriggered = value; }

    /// <summary>The modules in template order; templates fill it before the object is activated.</summary>
    public List<BattleSceneUnitModule> Modules => _modules;

    /// <summary>The centre point (template data); battle texts hang on it.</summary>
    public Transform CenterMass { get => _centerOfMass ?? Transform; set => _centerOfMass = value; }

    /// <summary>The foot point (template data).</summary>
    public Transform LowerMass { get => _lowerCenter ?? Transform; set => _lowerCenter = value; }

    public Vector3 Position => CenterMass.Position;

    public Vector3 PositionStay => LowerMass.Position;

    public SortingGroup? SortingGroup { get => _sortingGroup; set => _sortingGroup = value; }

    public float ScaleFactor { get => _scaleFactor; set => _scaleFactor = value; }

    public int SortLayer { get => _sortLayer; set => _sortLayer = value; }

    public Static.StageLevel? StageLevel => _level;

    /// <summary>
    /// The battle the unit lives in: that of the controller its factory gave it at
    /// <see cref="Initialize"/>; null for a unit with no controller (a sandbox or a tool).
    /// </summary>
    public BattleScope? Battle => Controller?.Battle;

    /// <summary>The navigation grid the unit stands on: its battle's, else its scene's (a scene without a battle).</summary>
    public BattleSceneGraphBuilder? Grid => BattleSceneGraphBuilder.Of(Runtime, Battle);

    public Graph? CurrentGraph => _currentGraph;

    /// <summary>The cell of the unit's derived grid, for unit kinds that track one; the base never reads it.</summary>
    public Graph? CurrentNormalizeGraph { get => _currentNormalizeGraph; set => _currentNormalizeGraph = value; }

    public Dictionary<StatType, float> Stats => _statController.Stats;

    public int CurHealth => _currentHealth;

    public int MaxHealth => _maxHealth;

    /// <summary>The effects registered on the unit; references only, the effects belong to their pools.</summary>
    public IReadOnlyList<BattleSceneEffect> Effects => _effects;

    protected sealed override void Awake()
    {
        var count = Enum.GetValues<UnitStateType>().Length;
        _states = new bool[count];
        _availableStates = new bool[count];
        _damageHandlerModule = GetModule<BattleSceneUnitDamageModuleHandler>(false, true);
        _statController.OnChangeStat = _onStatChange ??= OnStatChange;
        foreach (var module in _modules)
            module.SetOwner(this);
        OnAwake();
    }

    protected override void OnDestroy()
    {
        _pendingRemoval?.Cancel();
        Unregister();
    }

    /// <summary>Tells the module when the unit is removed, after any module already told (a module watching already moves last).</summary>
    internal void AddDestroyWatcher(BattleSceneEffectModuleCollideTick module)
    {
        _destroyWatchers.Remove(module);
        _destroyWatchers.Add(module);
    }

    internal void RemoveDestroyWatcher(BattleSceneEffectModuleCollideTick module) => _destroyWatchers.Remove(module);

    /// <summary>
    /// Raises <see cref="OnDestroyEvent"/>, then tells the watchers as they stood before it was raised,
    /// as one delegate list would: one that lets go or joins meanwhile changes only later removals.
    /// </summary>
    private void RaiseDestroyed()
    {
        var count = _destroyWatchers.Count;
        if (count == 0)
        {
            OnDestroyEvent?.Invoke(this);
            return;
        }
        var pool = System.Buffers.ArrayPool<BattleSceneEffectModuleCollideTick>.Shared;
        var watchers = pool.Rent(count);
        _destroyWatchers.CopyTo(watchers);
        try
        {
            OnDestroyEvent?.Invoke(this);
            for (var i = 0; i < count; i++)
                watchers[i].OnWatchedDestroyed(this);
        }
        finally
        {
            pool.Return(watchers, clearArray: true);
        }
    }

    /// <summary>Makes the unit ready for a new life; the factories call it each time they hand a unit out.</summary>
    public void Initialize(BattleSceneController? controller, Action<BattleSceneEntity>? onItemDestroy)
    {
        if (!IsClear)
            Clear();
        IsClear = false;
        Controller = controller;
        _statController.OnChangeStat = _onStatChange ??= OnStatChange;
        OnDestroyEvent = onItemDestroy;
        GetWorldPosition();
        SetLayer(_sortLayer);
        EachModule(static m => m.Initialize());
        OnInitialize();
        EachModule(static m => m.LateInitialize());
        Register();
        IsInitialized = true;
        OnInitializeEvent.Invoke();
    }

    // Over a pooled copy, as over a copy of the list: a module may add or remove modules, and a pooled
    // unit lives and dies many times a battle.
    private void EachModule(Action<BattleSceneUnitModule> call)
    {
        var count = _modules.Count;
        var pool = System.Buffers.ArrayPool<BattleSceneUnitModule>.Shared;
        var modules = pool.Rent(count);
        _modules.CopyTo(modules);
        try
        {
            for (var i = 0; i < count; i++)
                call(modules[i]);
        }
        finally
        {
            pool.Return(modules, clearArray: true);
        }
    }

    /// <summary>Resets the unit for reuse; <see cref="Initialize"/> calls it.</summary>
    public void Clear()
    {
        IsClear = true;
        IsInitialized = false;
        // First, so what the effects undo as they end lands on this life's stats, not on the next.
        ParkEffects();
        _statController.Clear();
        Array.Clear(_states);
        Array.Clear(_availableStates);
        if (_collider is not null)
            _collider.Enabled = true;
        if (_colliderTriggered is not null)
            _colliderTriggered.Enabled = true;
        StopAllRoutines();
        // A removal left over from the last life must not end the next one.
        _pendingRemoval?.Cancel();
        _pendingRemoval = null;
        OnHealthChangeEvent.Clear();
        OnInitializeEvent.Clear();
        OnDeadEvent.Clear();
        OnPreDeathEvent.Clear();
        OnDestroyEvent = null;
        OnAddEffect.Clear();
        OnRemoveEffect.Clear();
        OnTriggerEnterEvent = null;
        OnTriggerExitEvent = null;
        OnCollisionEnterEvent = null;
        OnCollisionExitEvent = null;
        OnStateChangeEvent.Clear();
        OnChangePositionEvent = null;
        _currentNormalizeGraph = null;
        OnClear();
    }

    /// <summary>
    /// The first module that is a <typeparamref name="T"/>. When there is none: with
    /// <paramref name="createIfNotExist"/> a new one on a child object, owned and initialised; with
    /// <paramref name="warning"/> an error line (also when the module was just created).
    /// </summary>
    public T? GetModule<T>(bool createIfNotExist = false, bool warning = true) where T : BattleSceneUnitModule, new()
    {
        foreach (var module in _modules)
            if (module is T found)
                return found;
        T? created = null;
        if (createIfNotExist)
        {
            var holder = new GameObject(Runtime, "Module_" + typeof(T).Name, Transform);
            created = holder.AddComponent<T>();
            _modules.Add(created);
            created.SetOwner(this);
            created.Initialize();
            created.LateInitialize();
        }
        if (warning)
            Log.Error("Not existed module !! " + typeof(T).Name + Name);
        return created;
    }

    public bool HasModule<T>() where T : BattleSceneUnitModule
    {
        foreach (var module in _modules)
            if (module is T)
                return true;
        return false;
    }

    public bool GetState(UnitStateType type) => _states[(int)type];

    public void SetAvailableState(UnitStateType type, bool value) => _availableStates[(int)type] = value;

    /// <summary>Whether the unit may take the state at all (read by unit kinds).</summary>
    protected bool IsStateAvailable(UnitStateType type) => _availableStates[(int)type];

    public void SetTeam(int team)
    {
        Team = team;
        if (this is BattleSceneUnit unit)
            UnitPhysicsLayers.GroupByTeam(unit);
    }

    public void SetOwner(BattleSceneEntity? owner) => Owner = owner;

    public void SetReady(bool ready) => IsReady = ready;

    public void SetStageLevel(Static.StageLevel? level)
    {
        _level = level;
        SetMultipliers();
    }

    public void DisableCollider()
    {
        if (_collider is not null)
            _collider.Enabled = false;
    }

    public void EnableCollider()
    {
        if (_collider is not null)
            _collider.Enabled = true;
    }

    public virtual void TakeDamage(int damage, bool show) => _damageHandlerModule?.TakeDamage(damage, show);

    public virtual void TakeDamage(BattleSceneAmmo ammo, int damage, bool show) => _damageHandlerModule?.TakeDamage(ammo, damage, show);

    public virtual void TakeDamage(BattleSceneEffect effect, int damage, bool show) => _damageHandlerModule?.TakeDamage(effect, damage, show);

    public void TakeDamagePure(int damage, bool show) => _damageHandlerModule?.TakeDamagePure(damage, show);

    public virtual void Hide()
    {
    }

    public virtual void Show()
    {
    }

    /// <summary>Snaps the unit onto the free grid cell nearest to it, standing on the cell's ground.</summary>
    public virtual void GetWorldPosition()
    {
        var builder = Grid;
        if (builder?.GraphsOriginal is null)
            return;
        SetPosition(builder.GetPositionFree(Transform.Position), false);
        if (_currentGraph is not null)
            Transform.Position = _currentGraph.PositionGround;
    }

    /// <summary>Records the cell the unit stands on (its original when it stands for one); null is ignored.</summary>
    public virtual void SetPosition(Graph? cell, bool withReplace)
    {
        if (cell is null)
            return;
        _currentGraph = cell.Original ?? cell;
        if (withReplace)
            Transform.Position = cell.Position;
        OnChangePositionEvent?.Invoke(this, cell);
    }

    public virtual void Rotate(Vector3 euler, bool local)
    {
        if (local)
            Transform.LocalEulerAngles = euler;
        else
            Transform.EulerAngles = euler;
    }

    public virtual void RotateRoot(Vector3 euler, bool local)
    {
        if (local)
            CenterMass.LocalEulerAngles = euler;
        else
            CenterMass.EulerAngles = euler;
    }

    public virtual void SetLayer(SortLayersType layer) => SetLayer((int)layer);

    public virtual void SetLayer(int order)
    {
        if (_sortingGroup is null || _sortingGroup.SortingOrder == order)
            return;
        _sortingGroup.SortingOrder = order;
        _sortingGroup.SortingLayerName = SortingLayerField;
    }

    /// <summary>Sets a state flag; unit kinds refuse states they may not take unless forced.</summary>
    public virtual bool SetState(UnitStateType type, bool value, bool force)
    {
        _states[(int)type] = value;
        OnStateChangeEvent.Invoke(type, value);
        OnStateChange(type, value);
        return true;
    }

    public virtual bool CanSetState(UnitStateType type) => true;

    protected virtual void OnStateChange(UnitStateType type, bool value)
    {
    }

    public virtual void Push(Vector3 pushPower, bool overide)
    {
    }

    protected virtual void OnClear()
    {
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnDead()
    {
    }

    protected virtual void OnDestroyItem()
    {
    }

    private void Register()
    {
        var scope = Battle;
        if (scope is null || ReferenceEquals(scope, _registeredIn))
            return;
        Unregister();
        scope.Registry<BattleSceneEntity>().Add(this);
        _registeredIn = scope;
    }

    private void Unregister()
    {
        if (_registeredIn is { IsDisposed: false } scope)
            scope.Registry<BattleSceneEntity>().Remove(this);
        _registeredIn = null;
    }
}
