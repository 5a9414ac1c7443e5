using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// One step of the guided tutorial: it watches the events that concern it, becomes ready when its
/// conditions hold (offering its assistant window), and completes when its goal is reached. Readiness
/// lives in memory only; completion is recorded in the profile by the controller on
/// <see cref="TutorialStepCompleteEvent"/>. Main thread only.
/// </summary>
/// <remarks>
/// Hooks, as the base calls them: <see cref="Subscribe"/> once at construction of a step that is not yet
/// complete; <see cref="CheckReady"/> whenever the step's re-check events arrive; inside
/// <see cref="SetReady"/> first <see cref="CheckStart"/> (which may complete the step), then
/// <see cref="OnReady"/>; inside <see cref="SetComplete"/> <see cref="OnComplete"/>, after the completion
/// has been published; <see cref="Unsubscribe"/> from <see cref="SetClear"/> and the steps' own completion.
/// </remarks>
public abstract class TutorialStepBase
{
    private WindowTutorialStepAssistant? _assistant;
    private SubscriptionScope? _subscriptions;

    protected TutorialStepBase(TutorialStepType id, bool isComplete)
    {
        Id = id;
        IsComplete = isComplete;
        if (!isComplete)
            Subscribe();
    }

    public TutorialStepType Id { get; }

    /// <summary>The step's conditions hold and its assistant is offered.</summary>
    public bool IsReady { get; set; }

    public bool IsComplete { get; set; }

    /// <summary>The assistant window the step showed last; a destroyed window reads as none.</summary>
    public WindowTutorialStepAssistant? Assistant
    {
        get => _assistant is { IsDestroyed: false } ? _assistant : null;
        set => _assistant = value;
    }

    /// <summary>Runs inside <see cref="SetReady"/> before the ready action: a step whose goal is already reached completes here.</summary>
    public virtual void CheckStart()
    {
    }

    /// <summary>Re-evaluates the step's conditions and makes it ready or complete.</summary>
    public virtual void CheckReady()
    {
    }

    public virtual void OnClear()
    {
    }

    /// <summary>The ready action: as a rule, showing the assistant.</summary>
    public abstract void OnReady();

    public virtual void Subscribe()
    {
    }

    /// <summary>Removes the step's handlers; nothing to do once the event bus is gone.</summary>
    public virtual void Unsubscribe()
    {
        _subscriptions?.Dispose();
        _subscriptions = null;
    }

    /// <summary>Drops the step's earlier handlers and gives a fresh scope for its new ones.</summary>
    protected SubscriptionScope NewSubscriptions()
    {
        Unsubscribe();
        return _subscriptions = new SubscriptionScope();
    }

    /// <summary>The completion action: as a rule, unsubscribing and closing the assistant.</summary>
    public abstract void OnComplete();

    /// <summary>
    /// Makes the step ready and runs its ready action, announcing both. A ready step made ready again
    /// repeats all of it, which is how its assistant comes back on top after another window closes.
    /// </summary>
    public void SetReady()
    {
        if (IsComplete)
            return;
        IsReady = true;
        EventManager.Instance?.Publish(new TutorialStepReadyEvent(this));
        CheckStart();
        if (!IsComplete)
            OnReady();
        EventManager.Instance?.Publish(new TutorialStepOnReadyEvent(this));
    }

    /// <summary>
    /// Completes the step: the completion is published first, so it is recorded before
    /// <see cref="OnComplete"/> closes the assistant. Completing again announces it again.
    /// </summary>
    public void SetComplete()
    {
        IsReady = false;
        IsComplete = true;
        EventManager.Instance?.Publish(new TutorialStepCompleteEvent(this));
        OnComplete();
    }

    public void SetForceComplete() => SetComplete();

    /// <summary>Back to waiting, with no handlers: the controller does this before it rebuilds its steps.</summary>
    public void SetClear()
    {
        IsReady = false;
        IsComplete = false;
        Unsubscribe();
    }

    /// <summary>The home window is open.</summary>
    protected static bool IsHomeActive => WindowManager.Instance?.Get<WindowHome>() is not null;

    /// <summary>The current profile, or null.</summary>
    protected static Core.Player? Profile => GameRuntime.Current is { } runtime ? GameContext.Of(runtime).Player : null;

    /// <summary>Whether the tutorial records that step (or is complete as a whole).</summary>
    protected static bool IsRecorded(TutorialStepType step) => GameRuntime.Current is { } runtime && TutorialController.Of(runtime).IsStepComplete(step);

    /// <summary>Shows the step's assistant over the home screen, with the currency panel and without pausing.</summary>
    protected static T? ShowAssistant<T>() where T : WindowTutorialStepAssistant =>
        WindowManager.Instance?.Show<T>(new WindowManager.WindowSettings { CurrencyPanel = true, Pause = false });

    /// <summary>Destroys the step's assistant with the close sound.</summary>
    protected static void CloseAssistant<T>() where T : WindowTutorialStepAssistant => WindowManager.Instance?.Close<T>(true, true);

    /// <summary>The re-checks every home-screen step makes: the home window opening, and any window closing.</summary>
    protected void SubscribeWindowChecks(SubscriptionScope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        scope.Subscribe<WindowOpenEvent>(e =>
        {
            if (e.Window is WindowHome)
                CheckReady();
        });
        scope.Subscribe<WindowCloseEvent>(_ => CheckReady());
    }
}
