using System.Collections;

namespace Duskwater.Engine;

/// <summary>
/// Base of every component. Hook order:
/// <list type="number">
/// <item><c>Awake</c>: once, when the component first becomes part of an active object (at add, or when its object is activated). Other components of the object exist; their Start has not run.</item>
/// <item><c>OnEnable</c>: each time the component becomes enabled on an active object.</item>
/// <item><c>Start</c>: once, before its first physics step or frame update while enabled.</item>
/// <item><c>FixedUpdate</c> each physics step; <c>Update</c> and <c>LateUpdate</c> each frame, only while enabled and active.</item>
/// <item><c>OnDisable</c>: when disabled, deactivated or destroyed. Routines owned by the component stop when its object is deactivated or it is destroyed.</item>
/// <item><c>OnDestroy</c>: once, after OnDisable, if Awake ran. The component is already marked destroyed afterwards.</item>
/// </list>
/// Contact hooks run after each physics step, application hooks when the host pauses or quits.
/// An exception thrown from a hook is logged and the frame goes on.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    private bool _resting;
    private GameObject? _gameObject;
    private List<IDisposable>? _owned;
    // The object's runtime, kept here: component code reaches it (and its clock) every frame.
    private GameRuntime? _runtime;
    // What this component owns, so stopping and cancelling them on destroy does not scan every routine
    // and delayed call of the runtime; finished entries are dropped as new ones come.
    private List<Routine>? _routines;
    private List<DelayedCall>? _delayed;
    private int _routinesLimit = 8;
    private int _delayedLimit = 8;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal ComponentHooks Hooks = null!;
    // Slots in the runtime's Update, FixedUpdate and LateUpdate passes, kept by those lists.
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    public GameObject GameObject => _gameObject ?? throw NotAttached();

    public Transform Transform => GameObject.Transform;

    public GameRuntime Runtime => _runtime ?? throw NotAttached();

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || _gameObject is null || !GameObject.ActiveInHierarchy)
                return;
            if (value)
                Activate();
            else
                DisableNow();
        }
    }

    /// <summary>
    /// While set, the component is left out of the Update, FixedUpdate and LateUpdate passes though it
    /// stays enabled (its other hooks, routines and contacts go on): for one with nothing to do until
    /// something wakes it, so a crowd of idle ones costs the passes nothing. Woken, it is called from
    /// the next pass on.
    /// </summary>
    protected bool IsResting
    {
        get => _resting;
        set
        {
            if (_resting == value)
                return;
            _resting = value;
            if (EnabledCalled && !IsDestroyed)
                Runtime.SetResting(this, value);
        }
    }

    internal bool Resting => _resting;

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _gameObject is not null && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Runs <paramref name="body"/> again on this component's ended <paramref name="routine"/> without
    /// allocating a new one (a new one when it is null or still running); see <see cref="RoutineScheduler.Restart"/>.
    /// </summary>
    public Routine RestartRoutine(Routine? routine, IEnumerator body) => Runtime.Routines.Restart(routine, body, this);

    public void StopAllRoutines() => Runtime.Routines.StopOwner(this);

    /// <summary>
    /// Hands <paramref name="resource"/> to this component: it is disposed right after the component's
    /// OnDestroy (latest owned first), so subscriptions and other registrations end with their owner.
    /// Given to a component that is already destroyed, it is disposed at once.
    /// </summary>
    public T Own<T>(T resource) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (IsDestroyed)
        {
            resource.Dispose();
            return resource;
        }
        (_owned ??= []).Add(resource);
        return resource;
    }

    /// <summary>Calls <paramref name="action"/> after a delay; cancelled if this component is destroyed first.</summary>
    public DelayedCall Invoke(Action action, float delaySeconds, bool realTime = false) =>
        Runtime.Delay(delaySeconds, action, realTime, this);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void Attach(GameObject gameObject)
    {
        _gameObject = gameObject;
        _runtime = gameObject.Runtime;
        Hooks = ComponentHooks.For(this);
    }

    internal ComponentHooks FindHooks() => ComponentHooks.Of(
        ComponentHooks.Overridden(Update), ComponentHooks.Overridden(FixedUpdate),
        ComponentHooks.Overridden(LateUpdate), ComponentHooks.Overridden(Start));

    internal void Activate()
    {
        if (IsDestroyed)
            return;
        if (!Awoken)
        {
            Awoken = true;
            Safe(static c => c.Awake(), "Awake");
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
        }
        if (_enabled && !EnabledCalled)
        {
            EnabledCalled = true;
            Runtime.Register(this);
            InvokeOnEnable();
        }
    }

    internal void Deactivate()
    {
        DisableNow();
        StopOwnRoutines();
    }

    internal void TrackRoutine(Routine routine)
    {
        // A restarted routine may still be listed from its last run.
        if (routine.Tracked)
            return;
        routine.Tracked = true;
        Track(ref _routines, ref _routinesLimit, routine, DropEnded);
    }

    private static bool DropEnded(Routine routine)
    {
        if (!routine.IsDone)
            return false;
        routine.Tracked = false;
        return true;
    }

    internal void TrackDelayed(DelayedCall call) => Track(ref _delayed, ref _delayedLimit, call, static d => d.IsDone || d.IsCancelled);

    /// <summary>Stops the routines this component owns, in the order they were started.</summary>
    internal void StopOwnRoutines()
    {
        if (_routines is not { Count: > 0 } list)
            return;
        // Stopping runs no code of the routine, so nothing is added while this runs.
        foreach (var r in list)
        {
            r.Stop();
            r.Tracked = false;
        }
        list.Clear();
    }

    private void CancelOwnDelayed()
    {
        if (_delayed is not { Count: > 0 } list)
            return;
        foreach (var d in list)
            d.Cancel();
        list.Clear();
    }

    private static void Track<T>(ref List<T>? list, ref int limit, T item, Predicate<T> finished)
    {
        list ??= [];
        // Dropping the finished ones only when the list has doubled since keeps the cost per add constant.
        if (list.Count >= limit)
        {
            list.RemoveAll(finished);
            limit = Math.Max(8, list.Count * 2);
        }
        list.Add(item);
    }

    private void DisableNow()
    {
        if (!EnabledCalled)
            return;
        EnabledCalled = false;
        Runtime.Unregister(this);
        InvokeOnDisable();
    }

    internal void DestroyNow(bool objectActive)
    {
        if (IsDestroyed)
            return;
        if (objectActive)
            DisableNow();
        StopOwnRoutines();
        CancelOwnDelayed();
        IsDestroyed = true;
        if (Awoken)
            Safe(static c => c.OnDestroy(), "OnDestroy");
        ReleaseOwned();
        _gameObject?.RemoveComponent(this);
    }

    private void ReleaseOwned()
    {
        var owned = _owned;
        if (owned is null)
            return;
        _owned = null;
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            try
            {
                owned[i].Dispose();
            }
            catch (Exception ex)
            {
                LogHookError(ex, "Dispose of an owned resource");
            }
        }
    }

    internal void InvokeStart()
    {
        Started = true;
        Safe(static c => c.Start(), "Start");
    }

    // The pass calls these inside one guarded loop (see GameRuntime.RunPass), not one guard per call.
    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void LogPassError(Exception ex, string hook) => LogHookError(ex, hook);

    // Enable and disable run each time a pooled object is handed out or taken back: no delegate per call.
    private void InvokeOnEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnEnable");
        }
    }

    private void InvokeOnDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnDisable");
        }
    }

    internal void InvokeApplicationPause(bool paused) => Safe(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false), "OnApplicationPause");
    internal void InvokeApplicationQuit() => Safe(static c => c.OnApplicationQuit(), "OnApplicationQuit");

    // Contact hooks run for many pairs every step: a guard of their own instead of a closure per call.
    internal void InvokeTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnTriggerEnter");
        }
    }

    internal void InvokeTriggerStay(Collider other)
    {
        try
        {
            OnTriggerStay(other);
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnTriggerStay");
        }
    }

    internal void InvokeTriggerExit(Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnTriggerExit");
        }
    }

    internal void InvokeCollisionEnter(Collision c)
    {
        try
        {
            OnCollisionEnter(c);
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnCollisionEnter");
        }
    }

    internal void InvokeCollisionStay(Collision c)
    {
        try
        {
            OnCollisionStay(c);
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnCollisionStay");
        }
    }

    internal void InvokeCollisionExit(Collision c)
    {
        try
        {
            OnCollisionExit(c);
        }
        catch (Exception ex)
        {
            LogHookError(ex, "OnCollisionExit");
        }
    }

    // The hook comes as a static lambda over the component, so a call makes no delegate.
    private void Safe(Action<Component> hook, string name)
    {
        try
        {
            hook(this);
        }
        catch (Exception ex)
        {
            LogHookError(ex, name);
        }
    }

    // Out of line, so the two getters above stay small enough to inline into every component's code.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object.");

    private void LogHookError(Exception ex, string hook) => Log.Exception(ex, $"{GetType().Name}.{hook} on '{_gameObject?.Name}'");
}
