/*
 * Checks where the tutorial's assistant windows put their arrows and when they take them back.
 * Each test gives the rig a record of finished steps, which rebuilds the controller's steps and
 * brings up the next step's assistant, then disturbs the home screen by scrolling, closing the
 * window or destroying an item cell. An arrow in use hangs under the control it points at, so the
 * tests read its parent to tell whether it is lent out or back with its assistant.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Tutorial;

public sealed class TutorialAssistantTests : IDisposable
{
    private readonly TutorialRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static WindowManager Windows => TutorialRig.Windows;

    private void ScrollTo(int page)
    {
        // The wait ends only when the page is reached and the scroller is idle; one more frame
        // then runs before a test reads the arrows.
        _rig.Home.Scroll.ScrollTo(page, true);
        _rig.T.RunUntil(() => _rig.Home.Scroll.CurrentScreen == page && !_rig.Home.Scroll.IsBusy, "the pages at " + page, 300);
        _rig.T.Step();
    }

    [Fact]
    public void OpenChest_TheTabArrowHidesOnTheShopPage_AndComesBackAway_WhileActive()
    {
        _rig.Recorded(TutorialRig.Before(TutorialStepType.OpenChest));
        var assistant = Windows.Get<WindowTutorialStepOpenChestAssistant>()!;
        Assert.True(assistant.IsActive);
        Assert.True(assistant.Arrow1.GameObject.ActiveSelf);
        Assert.Same(_rig.Home.Shop.Chests[0].TutorialArrowContainer.Transform, assistant.Arrow2.Transform.Parent);

        ScrollTo(0);
        Assert.False(assistant.Arrow1.GameObject.ActiveSelf);
        ScrollTo(1);
        Assert.True(assistant.Arrow1.GameObject.ActiveSelf);
    }

    [Fact]
    public void ClosingTheHomeWindow_HidesTheAssistant_AndReopeningShowsItAgain()
    {
        _rig.Recorded(TutorialStepType.TutorialScene);
        var assistant = Windows.Get<WindowTutorialStepRewardStageKeyAssistant>()!;
        Assert.Same(_rig.Home.BottomPanel.TutorialMapArrowTransform.Transform, assistant.Arrow1.Transform.Parent);

        var home = _rig.Home;
        Windows.Close(home, false, false);
        _rig.T.Step();
        Assert.True(Windows.IsClosed<WindowTutorialStepRewardStageKeyAssistant>());
        // The arrow was a child of the home window's bottom panel, so it has to be back under the
        // assistant once that window is closed.
        Assert.Same(assistant.Transform, assistant.Arrow1.Transform.Parent);

        Windows.Show<WindowHome>(new WindowManager.WindowSettings { CurrencyPanel = true })!.Initialize();
        _rig.T.Step();
        Assert.True(assistant.GameObject.ActiveSelf);
        Assert.True(assistant.IsActive);
        // Home is looked up afresh here, so the parent is compared with the window now open and
        // not with the one closed above.
        Assert.Same(_rig.Home.Stage.TutorialArrowContainer.Transform, assistant.Arrow2.Transform.Parent);
    }

    [Fact]
    public void AnAssistantThatGivesWay_ShowsNoArrows_WhileAnotherShowsItsOwn()
    {
        _rig.Recorded(TutorialRig.Before(TutorialStepType.StartFight));
        var other = Windows.Show<WindowTutorialStepOpenChestAssistant>()!;
        // Set before Initialize, which decides whether to give way: the fight step's assistant is
        // already showing, so this one must stay inactive.
        other.ShowWithOther = false;
        _rig.Step<TutorialStepOpenChest>().Assistant = other;
        Assert.True(_rig.Controller.IsAnyAssistantShow());

        other.Initialize();

        Assert.False(other.IsActive);
        Assert.False(other.Arrow1.GameObject.ActiveSelf || other.Arrow2.GameObject.ActiveSelf);
    }

    [Fact]
    public void WearItem_WithoutACellForItsItem_ShowsNoArrows_AndIgnoresEquipmentRefreshes()
    {
        // The item comes before the record, because the rebuilt step needs an unworn item to
        // choose.
        _rig.GiveUnwornItem();
        _rig.Recorded(TutorialRig.Before(TutorialStepType.WearItem));
        var assistant = Windows.Get<WindowTutorialStepWearItemAssistant>()!;
        Assert.True(assistant.IsActive);

        // This item was never given to the player, so no cell is found for it. The refresh that
        // follows must cope with the missing cell and leave the arrows hidden.
        assistant.Initialize(_rig.Player.Inventory.Items["item_weapon_shotgun"]);
        _rig.Home.Equipment.OnRefresh?.Invoke();

        Assert.False(assistant.IsActive);
        Assert.Null(assistant.ItemCell);
        Assert.False(assistant.Arrow1.GameObject.ActiveSelf || assistant.Arrow2.GameObject.ActiveSelf || assistant.Arrow3.GameObject.ActiveSelf);
    }

    [Fact]
    public void WearItem_TheCellGoingTwice_GivesTheArrowsBack_AndTheNextCheckFindsTheNewCell()
    {
        var item = _rig.GiveUnwornItem();
        _rig.Recorded(TutorialRig.Before(TutorialStepType.WearItem));
        var assistant = Windows.Get<WindowTutorialStepWearItemAssistant>()!;
        var cell = assistant.ItemCell!;
        Assert.Same(item, cell.Item);
        Assert.Same(cell.TutorialArrow2, assistant.Arrow3.Transform.Parent);

        // Arrow3 hangs inside this cell, so it survives only if it is handed back before the cell
        // is gone.
        cell.DestroyItem();
        _rig.T.Step(2);

        Assert.True(EngineObject.IsAlive(assistant.Arrow3));
        Assert.Same(assistant.Transform, assistant.Arrow3.Transform.Parent);
        // The page rebuilds its cells; the step's next check brings the arrows to the new one.
        _rig.Home.Equipment.FillItems();
        _rig.Step<TutorialStepWearItem>().CheckReady();
        _rig.T.Step();
        Assert.NotSame(cell, assistant.ItemCell);
        Assert.Same(item, assistant.ItemCell!.Item);
        Assert.True(assistant.IsActive);
    }
}
