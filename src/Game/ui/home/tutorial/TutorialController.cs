using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The guided tutorial of the running process: owns the six step objects, records each completed
/// step in the profile (on <see cref="TutorialStepCompleteEvent"/>) and marks the whole tutorial
/// complete once every step is recorded. Everything else only asks it questions, which it answers
/// from the profile, never from the step objects. Main thread only.
/// </summary>
public sealed class TutorialController : ITutorialProgress
{
    private readonly Func<Core.Player?> _fallback;
    private Core.Player? _player;
    private readonly SubscriptionScope _subscriptions = new();

    /// <param name="player">The current profile; without one the controller answers for the profile <see cref="Initialize"/> was given.</param>
    public TutorialController(Func<Core.Player?>? player = null)
    {
        _fallback = player ?? (static () => null);
    }

    /// <summary>The step objects of this process; empty when the tutorial was complete at start-up.</summary>
    public List<TutorialStepBase> Steps { get; set; } = [];

    public bool IsComplete => Player?.IsTutorialCompleted ?? false;

    // A replaced profile (a new game) is answered for at once; the steps follow it at the next Initialize.
    private Core.Player? Player => _fallback() ?? _player;

    /// <summary>The runtime's tutorial (<see cref="GameContext.Tutorial"/>).</summary>
    public static ITutorialProgress Of(GameRuntime runtime) => GameContext.Of(runtime).Tutorial;

    /// <summary>
    /// (Re)builds the steps for <paramref name="player"/> and lets each check itself once. A failure is
    /// logged; the steps built before it stay.
    /// </summary>
    public void Initialize(Core.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        try
        {
            _player = player;
            foreach (var step in Steps)
                step.SetClear();
            Steps.Clear();
            UnSubscribe();
            Subscribe();
            if (player.IsTutorialCompleted)
                return;
            if (CheckAllRecorded())
                return;
            var recorded = player.TutorialSteps;
            Steps =
            [
                new TutorialStepTutorialScene(recorded.Contains(TutorialStepType.TutorialScene)),
                new TutorialStepGetFirstTalent(recorded.Contains(TutorialStepType.GetFirstTalent)),
                new TutorialStepRewardStageKey(recorded.Contains(TutorialStepType.GetStageReward)),
                new TutorialStepOpenChest(recorded.Contains(TutorialStepType.OpenChest)),
                new TutorialStepWearItem(recorded.Contains(TutorialStepType.WearItem)),
                new TutorialStepStartFight(recorded.Contains(TutorialStepType.StartFight)),
            ];
            foreach (var step in Steps)
                step.CheckReady();
        }
        catch (Exception ex)
        {
            Log.Error("Error " + ex);
        }
    }

    /// <summary>True when the whole tutorial is done, else whether the profile records the step.</summary>
    public bool IsStepComplete(TutorialStepType step) => IsComplete || (Player?.TutorialSteps.Contains(step) ?? false);

    /// <summary>True when the whole tutorial is done, else the ready flag of the step's object; false without one.</summary>
    public bool IsStepReady(TutorialStepType step) => IsComplete || (Steps.Find(s => s.Id == step)?.IsReady ?? false);

    /// <summary>Whether a step's assistant is open, showing its arrows and not giving way to others.</summary>
    public bool IsAnyAssistantShow() =>
        Steps.Exists(s => s.Assistant is { } assistant && assistant.IsActive && assistant.ShowWithOther);

    /// <summary>Completes the step of that type by force, then sees whether the tutorial is done.</summary>
    public void CompleteStep(TutorialStepType step)
    {
        Steps.Find(s => s.Id == step)?.SetForceComplete();
        CheckAllRecorded();
    }

    /// <summary>Records the completed step (saving the profile, also when it was recorded before), then sees whether the tutorial is done.</summary>
    public void OnTutorialComplete(TutorialStepCompleteEvent e)
    {
        if (e.Tutorial is null)
            return;
        Player?.SetTutorialStep(e.Tutorial.Id);
        CheckAllRecorded();
    }

    /// <summary>Marks the tutorial complete when the profile records every step; true when it did.</summary>
    private bool CheckAllRecorded()
    {
        if (Player is not { } player)
            return false;
        foreach (var step in Enum.GetValues<TutorialStepType>())
        {
            if (!player.TutorialSteps.Contains(step))
                return false;
        }
        player.SetTutorialStatus(true);
        return true;
    }

    private void Subscribe() => _subscriptions.Subscribe<TutorialStepCompleteEvent>(OnTutorialComplete);

    private void UnSubscribe() => _subscriptions.Clear();
}
