/*
 * Checks what makes each tutorial step ready or complete, using the game's own controller on a
 * home screen. Tests set the player's record through the rig, then publish game events or change
 * the player, and read the record and the open assistant windows. Steps listen for their goals
 * even before their turn, so a goal reached early is recorded as well, except for the fight.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Tutorial;

public sealed class TutorialStepTests : IDisposable
{
    private readonly TutorialRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Only reads the profile; the rig's method of the same name writes steps to it and rebuilds
    /// the controller's steps.
    /// </summary>
    private bool Recorded(TutorialStepType step) => _rig.Player.TutorialSteps.Contains(step);

    [Theory]
    [InlineData(StageType.Tutorial, 0, false)]
    [InlineData(StageType.Tutorial, 1, true)]
    [InlineData(StageType.Usual, 1, false)]
    public void TutorialScene_CompletesWhenATutorialRunEndsOnTheLastTutorialLevel(StageType type, int level, bool completes)
    {
        // Levels count from 0, so 1 is the second level. Level 0 of the tutorial stage is too
        // early, and level 1 of a usual stage is the wrong type.
        Assert.Equal(1, _rig.Step<TutorialStepTutorialScene>().LastTutorLevel);
        var stage = StageProvider.Instance.GetItem(type, 0)!;

        EventManager.Instance!.Publish(new BattleSceneCompleteStageLevelEvent(stage, level));

        Assert.Equal(completes, Recorded(TutorialStepType.TutorialScene));
    }

    [Fact]
    public void TutorialScene_IsAnnouncedAgainAtEveryStart_WhileTheTutorialIsIncomplete()
    {
        _rig.Player.Progress.AddProgress(StageProvider.Instance.GetItem(StageType.Tutorial, 0)!.Id, 1);
        _rig.Player.SetTutorialStep(TutorialStepType.TutorialScene);
        // Listening begins after the step was recorded, so what is heard comes from Initialize.
        // The announcement must not add a second entry to the record.
        var announced = new List<TutorialStepType>();
        using var scope = new SubscriptionScope();
        scope.Subscribe<TutorialStepCompleteEvent>(e => announced.Add(e.Tutorial.Id));

        _rig.Controller.Initialize(_rig.Player);

        Assert.Contains(TutorialStepType.TutorialScene, announced);
        Assert.Equal([TutorialStepType.TutorialScene], _rig.Player.TutorialSteps);
    }

    /// <summary>
    /// The home steps in the order they are played, each with the window that guides it.
    /// TutorialScene has no row, as it is completed by the battle.
    /// </summary>
    public static TheoryData<TutorialStepType, Type> Chain => new()
    {
        { TutorialStepType.GetStageReward, typeof(WindowTutorialStepRewardStageKeyAssistant) },
        { TutorialStepType.GetFirstTalent, typeof(WindowTutorialGetFirstTalentAssistant) },
        { TutorialStepType.OpenChest, typeof(WindowTutorialStepOpenChestAssistant) },
        { TutorialStepType.WearItem, typeof(WindowTutorialStepWearItemAssistant) },
        { TutorialStepType.StartFight, typeof(WindowTutorialStepStartFightAssistant) },
    };

    [Theory]
    [MemberData(nameof(Chain))]
    public void AtHome_TheStepAfterTheRecordedOnes_IsReady_AndShowsItsAssistantAlone(TutorialStepType step, Type assistant)
    {
        // Given before the steps are rebuilt, so that the WearItem row finds an unworn item to
        // choose.
        _rig.GiveUnwornItem();

        _rig.Recorded(TutorialRig.Before(step));

        Assert.Equal([step], Enum.GetValues<TutorialStepType>().Where(_rig.Controller.IsStepReady));
        // A window can be in the manager's list while hidden, so only active ones count as shown.
        var open = TutorialRig.Windows.Windows.Where(w => w is WindowTutorialStepAssistant && w.GameObject.ActiveSelf).Select(w => w.GetType());
        Assert.Equal([assistant], open);
        // Play waits for the last step.
        Assert.Equal(step == TutorialStepType.StartFight, _rig.Home.Stage.PlayButton.Interactable);
    }

    [Fact]
    public void NothingRecorded_NoHomeStepIsReady_AndTheTabsStayLocked()
    {
        Assert.DoesNotContain(Enum.GetValues<TutorialStepType>(), _rig.Controller.IsStepReady);
        // Shop, equipment and talents are locked; tab 2, the stage page, stays open.
        Assert.Equal([0, 1, 3], _rig.Home.BottomPanel.LockedToggles.Order());
        Assert.False(_rig.Home.Stage.PlayButton.Interactable);
    }

    [Fact]
    public void GoalsReachedEarly_CompleteTheirSteps_ButABattleStartedEarlyDoesNot()
    {
        // None of these steps is ready yet. The expected record follows the order of the calls
        // here, talent, chest, reward, and lacks StartFight although a usual battle is announced
        // last.
        _rig.Player.Talents.Learn(TalentsProvider.Instance.GetItem(TalentsType.Glory));
        EventManager.Instance!.Publish(new OpenChestEvent(ChestHelper.GetChest(ChestRarity.Usual)!));
        _rig.Player.SetLastRewardTaken(0);
        EventManager.Instance.Publish(new BattleSceneInitializeEvent(null!, null, StageProvider.Instance.GetItem(StageType.Usual, 0)!, [], 0));

        Assert.Equal([TutorialStepType.GetFirstTalent, TutorialStepType.OpenChest, TutorialStepType.GetStageReward], _rig.Player.TutorialSteps);
    }

    [Fact]
    public void AStageRewardTakenBefore_CompletesItsStepAtTheStartCheck_WithoutAnAssistant()
    {
        _rig.Player.SetLastRewardTaken(0);
        // Taking the reward records the step at once, so the entry is removed to leave a player
        // who has the reward but no record of it. The start check has to notice that when the
        // steps are rebuilt.
        _rig.Player.TutorialSteps.Remove(TutorialStepType.GetStageReward);

        _rig.Recorded(TutorialStepType.TutorialScene);

        Assert.True(Recorded(TutorialStepType.GetStageReward));
        Assert.True(TutorialRig.Windows.IsClosed<WindowTutorialStepRewardStageKeyAssistant>());
    }

    [Fact]
    public void WearItem_KeepsItsChoice_AndCompletesOnlyWhenThatItemIsWorn()
    {
        var chosen = _rig.GiveUnwornItem();
        _rig.Recorded(TutorialRig.Before(TutorialStepType.WearItem));
        var step = _rig.Step<TutorialStepWearItem>();
        Assert.Same(chosen, step.Item);
        // A second unworn item arrives after the choice was made; the step must neither switch to
        // it nor complete when it is worn.
        var other = _rig.GiveUnwornItem("item_weapon_shotgun");
        Assert.Same(chosen, step.Item);

        _rig.Player.Inventory.Wear(other);
        _rig.T.Step();
        Assert.False(Recorded(TutorialStepType.WearItem));

        _rig.Player.Inventory.Wear(chosen);
        _rig.T.Step();
        Assert.True(Recorded(TutorialStepType.WearItem));
        Assert.True(TutorialRig.Windows.IsClosed<WindowTutorialStepWearItemAssistant>());
    }

    [Fact]
    public void ClosingAnotherWindow_RaisesTheReadyStepsAssistantAboveTheRest()
    {
        _rig.Recorded(TutorialStepType.TutorialScene);
        var assistant = TutorialRig.Windows.Get<WindowTutorialStepRewardStageKeyAssistant>()!;
        // Two windows open above the assistant and only the upper one is closed, so the assistant
        // has to rise above one that is still open. The assert before the close proves that it
        // started below.
        var first = TutorialRig.Windows.Show<WindowBuyEnergy>()!;
        TutorialRig.Windows.Show<WindowRewardProgress>();
        Assert.True(first.Canvas.SortingOrder > assistant.Canvas.SortingOrder);

        TutorialRig.Windows.Close<WindowRewardProgress>(false, true);
        _rig.T.Step();

        Assert.True(assistant.Canvas.SortingOrder > first.Canvas.SortingOrder);
    }
}
