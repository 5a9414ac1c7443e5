/*
 * Checks the controller's bookkeeping and the order of events inside a single step, without going
 * to the home screen. Some tests prepare the player's record and call Initialize, which builds the
 * steps or none when the tutorial is complete. The others drive a ProbeStep directly through
 * SetReady or SetComplete and read what the base class called and when.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Tutorial;

public sealed class TutorialControllerTests : IDisposable
{
    private readonly TutorialRig _rig = new(home: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Initialize_WithEveryStepRecordedButNoFlag_CompletesTheTutorial_AndBuildsNoSteps()
    {
        // The steps go straight into the list and nothing calls SetTutorialStatus, so Initialize
        // meets a full record without the completed flag and has to set it itself.
        foreach (var step in Enum.GetValues<TutorialStepType>())
            _rig.Player.TutorialSteps.Add(step);

        _rig.Controller.Initialize(_rig.Player);

        Assert.True(_rig.Player.IsTutorialCompleted);
        Assert.Empty(_rig.Controller.Steps);
    }

    [Fact]
    public void ACompleteTutorial_BuildsNoSteps_AndAnswersEveryStepCompleteAndReady()
    {
        _rig.Player.SetTutorialStatus(true);

        _rig.Controller.Initialize(_rig.Player);

        Assert.Empty(_rig.Controller.Steps);
        Assert.All(Enum.GetValues<TutorialStepType>(), s => Assert.True(_rig.Controller.IsStepComplete(s) && _rig.Controller.IsStepReady(s)));
    }

    [Fact]
    public void AFirstStart_BuildsTheSixSteps_InTheControllersOrder_NoneComplete()
    {
        // The order is that of the controller's list and not of play: the first talent stands
        // before the stage reward, although the reward step becomes ready first.
        Assert.Equal(
            [TutorialStepType.TutorialScene, TutorialStepType.GetFirstTalent, TutorialStepType.GetStageReward, TutorialStepType.OpenChest, TutorialStepType.WearItem, TutorialStepType.StartFight],
            _rig.Controller.Steps.Select(s => s.Id));
        Assert.DoesNotContain(_rig.Controller.Steps, s => s.IsComplete || s.IsReady);
        Assert.False(_rig.Controller.IsComplete);
    }

    [Fact]
    public void SetReady_WhoseStartCheckCompletes_AnnouncesReadyCompleteThenOnReady_AndSkipsTheReadyAction()
    {
        var heard = new List<string>();
        using var scope = new SubscriptionScope();
        scope.Subscribe<TutorialStepReadyEvent>(_ => heard.Add("ready"));
        scope.Subscribe<TutorialStepCompleteEvent>(_ => heard.Add("complete"));
        scope.Subscribe<TutorialStepOnReadyEvent>(_ => heard.Add("on ready"));
        // SetReady announces "ready" and runs the start check, which completes the step and
        // announces "complete"; "on ready" still follows, but OnReady is not called, so
        // ReadyActions stays 0.
        var step = new ProbeStep(TutorialStepType.OpenChest) { CompletesAtStart = true };

        step.SetReady();

        Assert.Equal(["ready", "complete", "on ready"], heard);
        Assert.Equal(0, step.ReadyActions);
        Assert.True(step.IsComplete);
        Assert.False(step.IsReady);
    }

    [Fact]
    public void SetComplete_RecordsTheStepInTheProfile_BeforeItsCompletionActionRuns()
    {
        var step = new ProbeStep(TutorialStepType.WearItem);

        step.SetComplete();

        Assert.True(step.RecordedAtCompletion);
    }

    [Fact]
    public void CompletingTheLastMissingStep_CompletesTheTutorial_InTheSameCall()
    {
        // Five of the six steps are recorded before Initialize, so completing StartFight fills the
        // record.
        foreach (var s in TutorialRig.Before(TutorialStepType.StartFight))
            _rig.Player.SetTutorialStep(s);
        _rig.Controller.Initialize(_rig.Player);

        _rig.Controller.CompleteStep(TutorialStepType.StartFight);

        Assert.True(_rig.Player.IsTutorialCompleted);
        // A complete tutorial answers ready for any step, even one that was recorded long before.
        Assert.True(_rig.Controller.IsStepReady(TutorialStepType.GetStageReward));
    }

    [Fact]
    public void RecordingAStepAgain_ChangesNothing()
    {
        var step = new ProbeStep(TutorialStepType.GetStageReward);
        step.SetComplete();

        // The second call must leave one entry in the profile, not two.
        step.SetComplete();

        Assert.Equal([TutorialStepType.GetStageReward], _rig.Player.TutorialSteps);
    }

    /// <summary>A step that records what the base did with it.</summary>
    private sealed class ProbeStep(TutorialStepType id) : TutorialStepBase(id, false)
    {
        public bool CompletesAtStart { get; init; }

        public int ReadyActions { get; private set; }

        public bool RecordedAtCompletion { get; private set; }

        public override void CheckStart()
        {
            if (CompletesAtStart)
                SetComplete();
        }

        public override void OnReady() => ReadyActions++;

        /// <summary>
        /// Reads the profile at the moment of the call, so the result is true only if the base
        /// recorded the step before calling this.
        /// </summary>
        public override void OnComplete() =>
            RecordedAtCompletion = GameContext.Current.Player!.TutorialSteps.Contains(Id);
    }
}
