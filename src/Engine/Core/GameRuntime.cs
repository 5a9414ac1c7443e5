using System.Collections;

namespace Duskwater.Engine;

/// <summary>
/// One running game: clock, objects and their components, routines, scenes, resources, input,
/// preferences and rendering. The host calls <see cref="Frame"/> once per frame. A runtime is the
/// current one on the thread that created it or last stepped it; tests create a fresh one each and
/// dispose it, so no state leaks between them.
/// </summary>
/// <remarks>
/// Frame order: input, physics steps (each: start pending components, physics-step hooks, routines
/// waiting for a step, the <see cref="FramePhase.PhysicsStep"/> systems), per-frame hooks, routines and
/// delayed calls, <see cref="FramePhase.AfterUpdate"/> systems (animation), late per-frame hooks, <see cref="FramePhase.AfterLateUpdate"/> systems (tweens),
/// deferred destroys, preference flush, render, end-of-frame routines.
/// </remarks>
public sealed partial class GameRuntime : IDisposable
{
    [ThreadStatic]
    private static GameRuntime? _current;

    private readonly ComponentList<UpdatePass> _update = new();
    private readonly ComponentList<FixedUpdatePass> _fixedUpdate = new();
    private readonly ComponentList<LateUpdatePass> _lateUpdate = new();
    // Enabled components on active objects; a count is all that is asked of them.
    private int _registered;
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<DelayedCall> _delayed = [];
    private readonly List<DelayedCall> _dueCalls = [];
    private readonly List<(EngineObject Target, double Due)> _destroyQueue = [];
    private readonly List<EngineObject> _dueDestroys = [];
    // Per phase, the systems as an array replaced (never changed) when one is added, so a pass keeps
    // the set it began with without copying it every frame.
    private readonly Action[][] _systems = new Action[Enum.GetValues<FramePhase>().Length][];
    // The systems of each phase that also run while the application is paused (input to the UI, layout, drawing).
    private readonly Action[][] _pausedSystems = new Action[Enum.GetValues<FramePhase>().Length][];
    private readonly Dictionary<Type, object> _services = [];
    private readonly ILogSink _logSink;
    private double _accumulator;
    private long _transformStamp;
    private bool _disposed;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _logSink = options.LogSink ?? ConsoleLogSink.Instance;
        MakeCurrent();
        Clock = new GameClock(options.TimeSource ?? new StopwatchTimeSource());
        Routines = new RoutineScheduler(Clock);
        Resources = new ResourceStore(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        Scenes = new SceneRegistry(this);
        Screen = new Screen();
        Input = new InputState(options.Input ?? new ScriptedInput());
        var dataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "duskwater-runtime-" + Guid.NewGuid().ToString("N"));
        App = new AppInfo(dataPath, options.UrlLauncher) { IsDebugBuild = options.Debug, ProductName = options.ProductName ?? AppInfo.DefaultProductName };
        Preferences = options.InMemoryPreferences ? new Preferences() : new Preferences(Path.Combine(App.PersistentDataPath, "preferences.json"));
        Random = options.RandomSeed is { } seed ? new RandomSource(seed) : new RandomSource();
        Renderer = options.Renderer ?? new NullRenderBackend();
    }

    /// <summary>The runtime current on this thread, or null on threads that have none (worker tasks).</summary>
    public static GameRuntime? Current => _current;

    public GameClock Clock { get; }

    public RoutineScheduler Routines { get; }

    public ResourceStore Resources { get; }

    public SceneRegistry Scenes { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    public Preferences Preferences { get; }

    public AppInfo App { get; }

    /// <summary>Cosmetic and general randomness; battles keep a seeded source of their own.</summary>
    public RandomSource Random { get; }

    public IRenderBackend Renderer { get; set; }


    /// <summary>True from the start of <see cref="Dispose"/>: destroy hooks running then must not build anything new.</summary>
    public bool IsShuttingDown { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsSteps => Routines.PhysicsSteps;

    /// <summary>Most physics steps one frame may run; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public int ComponentCount => _registered;

    public void MakeCurrent()
    {
        _current = this;
        Log.ThreadSink = _logSink;
    }

    /// <summary>
    /// Registers an engine system at a point of the frame; systems run in the order added. One that
    /// <paramref name="runsWhilePaused"/> also runs in the frames of an application pause, for what the
    /// pause's stages need (their input and layout); it must then touch nothing of the paused game.
    /// </summary>
    public void AddSystem(FramePhase phase, Action tick, bool runsWhilePaused = false)
    {
        var list = _systems[(int)phase] ?? [];
        _systems[(int)phase] = [.. list, tick];
        if (runsWhilePaused)
            _pausedSystems[(int)phase] = [.. _pausedSystems[(int)phase] ?? [], tick];
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        Clock.BeginFrame(IsStagePaused);
        Input.BeginFrame(Screen);
        if (IsStagePaused)
        {
            PausedFrame();
            return;
        }
        Scenes.Tick();
        RunSystems(FramePhase.AfterInput);
        RunPhysics();
        RunPendingStarts();
        RunPass<UpdatePass>(_update);
        Routines.Tick(RoutinePhase.Frame);
        RunDelayed();
        RunSystems(FramePhase.AfterUpdate);
        RunPass<LateUpdatePass>(_lateUpdate);
        RunSystems(FramePhase.AfterLateUpdate);
        RunDestroys();
        RunSystems(FramePhase.BeforeRender);
        if (Preferences.IsDirty)
            Preferences.Save();
        try
        {
            Renderer.Render(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Render");
        }
        Routines.Tick(RoutinePhase.EndOfFrame);
    }

    private void RunPhysics()
    {
        var step = Clock.FixedDeltaTime;
        if (step <= 0f)
            return;
        _accumulator += Clock.FrameDeltaTime;
        var steps = 0;
        while (_accumulator >= step - 1e-7)
        {
            if (steps >= MaxPhysicsStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }
            _accumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                RunPendingStarts();
                RunPass<FixedUpdatePass>(_fixedUpdate);
                RunSystems(FramePhase.PhysicsStep);
                Clock.FixedTime += step;
                Routines.PhysicsSteps++;
                Routines.Tick(RoutinePhase.PhysicsStep);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    /// <summary>
    /// Calls one per-frame hook on every started member, in order. One guard covers the whole loop and
    /// is entered again after the member that threw, so a hook that throws is logged and the pass goes on.
    /// </summary>
    private void RunPass<TPass>(ComponentList<TPass> list, bool stagesOnly = false) where TPass : struct, IPass
    {
        var slots = list.BeginPass();
        var i = 0;
        while (i < slots.Length)
        {
            Component? current = null;
            try
            {
                for (; i < slots.Length; i++)
                {
                    current = slots[i];
                    if (current is { Started: true } && (!stagesOnly || RunsWhilePaused(current.GameObject)))
                        TPass.Call(current);
                }
            }
            catch (Exception ex)
            {
                current?.LogPassError(ex, TPass.Hook);
                i++;
            }
        }
        list.EndPass();
    }

    // A pass also names the component's slot field in its list.
    private interface IPass : ISlotField<Component>
    {
        static abstract string Hook { get; }

        static abstract void Call(Component c);
    }

    private readonly struct UpdatePass : IPass
    {
        public static string Hook => "Update";

        public static void Call(Component c) => c.CallUpdate();

        public static ref int Of(Component c) => ref c.UpdateSlot;
    }

    private readonly struct FixedUpdatePass : IPass
    {
        public static string Hook => "FixedUpdate";

        public static void Call(Component c) => c.CallFixedUpdate();

        public static ref int Of(Component c) => ref c.FixedUpdateSlot;
    }

    private readonly struct LateUpdatePass : IPass
    {
        public static string Hook => "LateUpdate";

        public static void Call(Component c) => c.CallLateUpdate();

        public static ref int Of(Component c) => ref c.LateUpdateSlot;
    }

    private void RunSystems(FramePhase phase, bool paused = false)
    {
        if ((paused ? _pausedSystems : _systems)[(int)phase] is not { } list)
            return;
        foreach (var tick in list)
        {
            try
            {
                tick();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Engine system at {phase}");
            }
        }
    }

    private void RunPendingStarts(bool stagesOnly = false)
    {
        while (_pendingStart.Count > 0)
        {
            // Starts may add components; those start in the next round of this loop.
            if (stagesOnly)
            {
                // The paused game's own components wait for the resume to start.
                _startBatch.AddRange(_pendingStart.Where(c => RunsWhilePaused(c.GameObject)));
                if (_startBatch.Count == 0)
                    return;
                _pendingStart.RemoveAll(c => RunsWhilePaused(c.GameObject));
            }
            else
            {
                _startBatch.AddRange(_pendingStart);
                _pendingStart.Clear();
            }
            try
            {
                foreach (var c in _startBatch)
                    if (!c.Started && c.IsActiveAndEnabled && c.EnabledCalled)
                        c.InvokeStart();
            }
            finally
            {
                _startBatch.Clear();
            }
        }
    }

    internal void Register(Component c)
    {
        _registered++;
        if (!c.Started)
        {
            if (c.Hooks.Start)
                _pendingStart.Add(c);
            else
                c.Started = true;
        }
        if (!c.Resting)
            JoinPasses(c);
    }

    internal void SetResting(Component c, bool resting)
    {
        if (resting)
            LeavePasses(c);
        else
            JoinPasses(c);
    }

    private void JoinPasses(Component c)
    {
        if (c.Hooks.Update)
            _update.Add(c);
        if (c.Hooks.FixedUpdate)
            _fixedUpdate.Add(c);
        if (c.Hooks.LateUpdate)
            _lateUpdate.Add(c);
    }

    internal void Unregister(Component c)
    {
        _registered--;
        LeavePasses(c);
    }

    // Only the lists its hooks put it in: this runs for every component of every pooled shot.
    private void LeavePasses(Component c)
    {
        if (c.Hooks.Update)
            _update.Remove(c);
        if (c.Hooks.FixedUpdate)
            _fixedUpdate.Remove(c);
        if (c.Hooks.LateUpdate)
            _lateUpdate.Remove(c);
    }

    internal void OnObjectDestroyed(GameObject go)
    {
    }

    /// <summary>Starts a routine that belongs to no component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine);

    /// <summary>Calls <paramref name="action"/> after a delay of game (or real) seconds; see <see cref="DelayedCall.Cancel"/>.</summary>
    public DelayedCall Delay(float seconds, Action action, bool realTime = false, Component? owner = null)
    {
        var due = (realTime ? Clock.RealtimeSinceStartup : Clock.Time) + Math.Max(0f, seconds);
        var call = new DelayedCall(due, realTime, action, owner);
        _delayed.Add(call);
        owner?.TrackDelayed(call);
        return call;
    }

    /// <summary>Runs the calls that are due, in the order they were made; calls made by them wait for the next frame.</summary>
    private void RunDelayed()
    {
        if (_delayed.Count == 0)
            return;
        var gameNow = Clock.Time;
        var realNow = Clock.RealtimeSinceStartup;
        // One pass keeps the waiting calls in order and takes out the due and cancelled ones.
        var keep = 0;
        for (var i = 0; i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            if (d.IsCancelled)
                continue;
            if ((d.RealTime ? realNow : gameNow) >= d.DueTime)
                _dueCalls.Add(d);
            else
                _delayed[keep++] = d;
        }
        _delayed.RemoveRange(keep, _delayed.Count - keep);
        try
        {
            foreach (var d in _dueCalls)
            {
                if (d.IsCancelled)
                    continue;
                d.IsDone = true;
                try
                {
                    d.Action();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Delayed call");
                }
            }
        }
        finally
        {
            _dueCalls.Clear();
        }
    }

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
            return;
        _destroyQueue.Add((target, Clock.Time + Math.Max(0f, delaySeconds)));
    }

    /// <summary>Destroys at once, raising disable and destroy hooks before returning.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case GameObject go:
                go.DestroyNow();
                break;
            case Component c when !c.IsDestroyed:
                c.DestroyNow(c.GameObject.ActiveInHierarchy);
                break;
        }
    }

    private void RunDestroys()
    {
        if (_destroyQueue.Count == 0)
            return;
        var now = Clock.Time;
        var keep = 0;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var entry = _destroyQueue[i];
            if (entry.Due <= now)
                _dueDestroys.Add(entry.Target);
            else if (!entry.Target.IsDestroyed)
                _destroyQueue[keep++] = entry;
        }
        _destroyQueue.RemoveRange(keep, _destroyQueue.Count - keep);
        try
        {
            foreach (var target in _dueDestroys)
                DestroyImmediate(target);
        }
        finally
        {
            _dueDestroys.Clear();
        }
    }

    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        MakeCurrent();
        return prefab.Build(this, parent);
    }

    public IEnumerable<GameObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in new[] { Scenes.PersistentScene, Scenes.ActiveScene })
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            yield break;
        yield return go;
        foreach (var child in go.Transform.Children.ToArray())
            foreach (var x in Walk(child.GameObject, includeInactive))
                yield return x;
    }

    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.Tag == tag);

    public List<GameObject> FindAllWithTag(string tag) => AllObjects().Where(g => g.Tag == tag).ToList();

    public GameObject? Find(string name) => AllObjects().FirstOrDefault(g => g.Name == name);

    /// <summary>The first match in the order of <see cref="AllObjects"/>, found without allocating: singletons look themselves up this way.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindInRoots<T>(Scenes.PersistentScene, includeInactive) ?? FindInRoots<T>(Scenes.ActiveScene, includeInactive);

    private static T? FindInRoots<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            if (FindIn<T>(roots[i], includeInactive) is { } found)
                return found;
        return null;
    }

    private static T? FindIn<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            return null;
        var c = go.GetComponent<T>();
        if (c is not null && (includeInactive || c is not Component comp || comp.Enabled))
            return c;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (FindIn<T>(children[i].GameObject, includeInactive) is { } found)
                return found;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.GetComponents<T>())
                if (includeInactive || c is not Component comp || comp.Enabled)
                    list.Add(c);
        return list;
    }

    /// <summary>Tells every active component that the application is quitting, then saves preferences.</summary>
    public void Quit()
    {
        MakeCurrent();
        foreach (var go in AllObjects().ToList())
            foreach (var c in go.Components.ToArray())
                if (c.IsActiveAndEnabled)
                    c.InvokeApplicationQuit();
        Preferences.Save();
    }

    /// <summary>The next transform change stamp: higher than every stamp handed out before in this runtime.</summary>
    internal long NextTransformStamp() => ++_transformStamp;

    public void Dispose()
    {
        if (_disposed)
            return;
        IsShuttingDown = true;
        MakeCurrent();
        Routines.StopAll();
        Scenes.ActiveScene.DestroyAll();
        Scenes.PersistentScene.DestroyAll();
        Preferences.Save();
        foreach (var s in _services.Values)
            if (s is IDisposable d && !ReferenceEquals(d, this))
                d.Dispose();
        _services.Clear();
        _disposed = true;
        if (_current == this)
        {
            _current = null;
            Log.ThreadSink = null;
        }
    }
}
