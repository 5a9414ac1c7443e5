using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Base of the process-wide managers: a component on a scene object of its own, at most one live
/// instance per manager type and runtime, created on first access and kept across scene loads.
/// </summary>
/// <remarks>
/// Hooks, in order:
/// <list type="number">
/// <item>Creation (the engine's Awake): a second instance destroys its scene object and does nothing
/// else; the first registers itself, keeps its object across loads and calls <see cref="OnAwaken"/>.
/// Work a manager does when it is created belongs in <see cref="OnAwaken"/>, which runs before
/// <see cref="Instance"/> returns the new manager.</item>
/// <item>Quit: <see cref="OnQuit"/>, then the quit flag is set; from then on <see cref="Instance"/>
/// yields null for this type, so teardown code cannot build the manager again.</item>
/// </list>
/// The state lives in the runtime's <see cref="GameContext"/>, never in statics: each runtime has its
/// own managers, and <see cref="Instance"/> is a façade over <see cref="GameContext.Manager{T}"/>.
/// A developer restart destroys the managers' objects; the next <see cref="Instance"/> builds anew.
/// Main thread only.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>
    /// The live manager, found in the scene or created on first access; null once the application
    /// has quit (or the runtime is shutting down). Callers in teardown code must test for null.
    /// </summary>
    public static T? Instance => ContextOf(CurrentRuntime()).Manager<T>();

    /// <summary>True when a manager of this type is registered and not destroyed. Never creates one.</summary>
    public static bool IsExist => ContextOf(CurrentRuntime()).HasManager(typeof(T));

    /// <summary>Does nothing: <c>Instance.Touch()</c> forces the creation of a manager at a chosen moment.</summary>
    public virtual void Touch()
    {
    }

    protected sealed override void Awake()
    {
        var slot = SlotIn(Runtime);
        if (EngineObject.IsAlive(slot.Instance) && !ReferenceEquals(slot.Instance, this))
        {
            // Disabled at once so that it takes no part in the frame before its object goes.
            Enabled = false;
            Runtime.Destroy(GameObject);
            return;
        }
        slot.Instance = this;
        Runtime.Scenes.KeepAcrossLoads(GameObject);
        OnAwaken();
    }

    /// <summary>The manager's own initialisation; runs once, for the registered instance only.</summary>
    protected virtual void OnAwaken()
    {
    }

    protected sealed override void OnApplicationQuit()
    {
        try
        {
            OnQuit();
        }
        finally
        {
            SlotIn(Runtime).IsApplicationQuiting = true;
        }
    }

    /// <summary>Runs when the application quits, before this type's quit flag is set.</summary>
    protected virtual void OnQuit()
    {
    }

    private static GameRuntime CurrentRuntime() =>
        GameRuntime.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a runtime current on this thread.");

    private static GameContext ContextOf(GameRuntime runtime) => GameContext.Of(runtime);

    private static GameContext.ManagerSlot SlotIn(GameRuntime runtime) => GameContext.Of(runtime).SlotOf(typeof(T));
}
