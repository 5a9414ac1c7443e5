using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The per-runtime state of the game that lives longer than one scene, and the one place the game
/// looks it up: the managers (the event bus, the window manager and the others behind
/// <see cref="Singleton{T}"/>), the providers of the static data, the profile and its context, the
/// service adapters, the controllers, the clock's calendar source and the battle in progress
/// (<see cref="Battle"/>). The start-up's composition root (<see cref="App.Initialize"/>) fills the
/// profile, services and controllers in its fixed order; a test sets what it replaces before that.
/// Main thread only.
/// </summary>
/// <remarks>
/// <c>X.Instance</c>, <c>ProfileContext.Current</c> and the other static look-ups are façades over the
/// context of <see cref="GameRuntime.Current"/>, so a fresh runtime starts with nothing and state never
/// leaks between runtimes (or tests).
/// </remarks>
public sealed class GameContext
{
    private readonly Dictionary<Type, ManagerSlot> _managers = [];
    private readonly Dictionary<Type, object> _parts = [];
    private WallClock? _wallClock;
    private StoredFileSystem _files = StoredFileSystem.Disk;
    private IBattleWindows _battleWindows = new WindowManagerBattleWindows();

    private GameContext(GameRuntime runtime)
    {
        Runtime = runtime;
        Profile = new ProfileContext(runtime, new WindowManagerProfileWindows());
    }

    public GameRuntime Runtime { get; }

    /// <summary>A seed given on the command line (--seed N): every battle then uses it, so it can be replayed.</summary>
    public int? FixedBattleSeed { get; set; }

    /// <summary>
    /// When set, worker tasks finish this many frames after they start instead of whenever the thread
    /// pool is done (for tests and seeded replays); null runs them on the pool.
    /// </summary>
    public int? WorkerFrameOffset { get; set; }

    /// <summary>Whether the first start goes into the tutorial battle; null lets it (false sends a first start home).</summary>
    public bool? TutorialBattleOnStart { get; set; }

    /// <summary>The level the command line asked to start after start-up, or null.</summary>
    public BattleLaunch? BattleLaunch { get; set; }

    /// <summary>The scene the command line asked to open after start-up (then its level starts), or null once opened.</summary>
    public string? PlayLevel { get; set; }

    /// <summary>The battle in progress, or null.</summary>
    public BattleScope? Battle { get; private set; }

    /// <summary>The windows a battle opens; each battle controller takes it when it is created, so a test sets its own before the level loads.</summary>
    public IBattleWindows BattleWindows
    {
        get => _battleWindows;
        set => _battleWindows = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The event bus; null once the game is quitting.</summary>
    public EventManager? Bus => Manager<EventManager>();

    /// <summary>The window manager; null once the game is quitting.</summary>
    public WindowManager? Windows => Manager<WindowManager>();

    /// <summary>
    /// The providers of the static data, loaded on first use.
    /// </summary>
    /// <exception cref="InvalidOperationException">The application is quitting, or the stored tables did not load.</exception>
    public ProviderController Providers
    {
        get
        {
            var manager = Manager<ProviderManager>() ?? throw new InvalidOperationException("The static data is gone: the application is quitting.");
            return manager.ProviderController
                ?? throw new InvalidOperationException("The static data is not loaded: " + (manager.LoadError?.Message ?? "no load was made."), manager.LoadError);
        }
    }

    /// <summary>What the profile's economy reaches outside itself: the profile, analytics, store, ads and windows.</summary>
    public ProfileContext Profile { get; }

    /// <summary>The profile the game plays; null until start-up has loaded or created it.</summary>
    public Core.Player? Player => Profile.Player as Core.Player;

    /// <summary>Where every change of the profile asks for it to be written.</summary>
    public ProfileSaveHook SaveHook { get; } = new();

    /// <summary>The service adapters; null until start-up has created them.</summary>
    public Services? Services { get; internal set; }

    /// <summary>Badges, tutorial and notification scheduling; null until start-up has created them.</summary>
    public Controllers? Controllers { get; internal set; }

    /// <summary>Where the game reads the calendar time; the machine's clock unless a test sets one before the clock starts.</summary>
    public WallClock WallClock
    {
        get => _wallClock ?? WallClock.System;
        set => _wallClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where the profile and the shop read and write their files; the disk unless a test sets a faulty one before start-up.</summary>
    public StoredFileSystem Files
    {
        get => _files;
        set => _files = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The profile's files read ahead by the start-up, for the stores that read them next.</summary>
    public StoredReadAheads ReadAheads { get; } = new();

    /// <summary>What shows the waiting screen of slow network work; null while nothing can (no window manager yet).</summary>
    public IPreloaderView? Preloader { get; set; }

    /// <summary>
    /// The runtime's tutorial: one a test put in with <c>SetService&lt;ITutorialProgress&gt;</c>, else the
    /// started controller, else one that answers from the current profile alone.
    /// </summary>
    public ITutorialProgress Tutorial =>
        Runtime.GetService<ITutorialProgress>() ?? Controllers?.TutorialController ?? Part(static c => new TutorialController(() => c.Player));

    /// <summary>The reference tables of the interface and the battle, read from the content on first use.</summary>
    public DataReferences References => Part(static c => new DataReferences { SpriteData = DataReferencesSprites.Load(c.Runtime.Resources) });

    /// <summary>The context of the runtime current on this thread.</summary>
    public static GameContext Current =>
        Of(GameRuntime.Current ?? throw new InvalidOperationException("The game needs a runtime current on this thread."));

    /// <summary>The runtime's context, created on first use.</summary>
    public static GameContext Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var context = runtime.GetService<GameContext>();
        if (context is null)
        {
            context = new GameContext(runtime);
            runtime.SetService(context);
        }
        return context;
    }

    /// <summary>
    /// The live manager of type <typeparamref name="T"/>, found in the scene or created on first use;
    /// null once the application has quit (or the runtime is shutting down).
    /// </summary>
    public T? Manager<T>() where T : Singleton<T>, new()
    {
        var slot = SlotOf(typeof(T));
        if (slot.IsApplicationQuiting || Runtime.IsShuttingDown)
            return null;
        if (!EngineObject.IsAlive(slot.Instance))
            slot.Instance = Runtime.FindObjectOfType<T>();
        if (slot.Instance is null)
        {
            var holder = new GameObject(Runtime, typeof(T).Name);
            // Adding runs the creation hook at once, which registers the new manager.
            var created = holder.AddComponent<T>();
            slot.Instance ??= created;
        }
        return (T)slot.Instance;
    }

    /// <summary>True when a manager of this type is registered and not destroyed. Never creates one.</summary>
    public bool HasManager(Type managerType) => EngineObject.IsAlive(SlotOf(managerType).Instance);

    /// <summary>
    /// Begins a battle: ends one still in progress, then makes the new scope with <paramref name="seed"/>,
    /// else the fixed seed, else a seed drawn from <paramref name="runtime"/>'s source. The seed is
    /// logged so a battle can be replayed.
    /// </summary>
    public BattleScope BeginBattle(GameRuntime runtime, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        EndBattle();
        var chosen = seed ?? FixedBattleSeed ?? runtime.Random.Range(0, int.MaxValue);
        Log.Info("Battle seed " + chosen.ToString(CultureInfo.InvariantCulture));
        Battle = new BattleScope(chosen);
        return Battle;
    }

    /// <summary>Ends the battle in progress, if any: releases everything it holds.</summary>
    public void EndBattle()
    {
        var battle = Battle;
        Battle = null;
        battle?.Dispose();
    }

    internal ManagerSlot SlotOf(Type managerType)
    {
        if (!_managers.TryGetValue(managerType, out var slot))
            _managers[managerType] = slot = new ManagerSlot();
        return slot;
    }

    /// <summary>A per-runtime part of a subsystem (a cache, a registry), made by <paramref name="create"/> on first use.</summary>
    internal T Part<T>(Func<GameContext, T> create) where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var part))
            return (T)part;
        var made = create(this);
        _parts[typeof(T)] = made;
        return made;
    }

    /// <summary>The part of type <typeparamref name="T"/> when one was made; null otherwise (nothing is made).</summary>
    internal T? FindPart<T>() where T : class => _parts.TryGetValue(typeof(T), out var part) ? (T)part : null;

    /// <summary>The registration of one manager type.</summary>
    internal sealed class ManagerSlot
    {
        /// <summary>The registered instance; it may have been destroyed since (test it with IsAlive).</summary>
        public Component? Instance;

        /// <summary>Set by the instance's quit hook and never cleared for the life of the runtime.</summary>
        public bool IsApplicationQuiting;
    }
}
