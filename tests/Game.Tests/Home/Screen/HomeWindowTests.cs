/*
 * Checks how the home window's tabs, pages, locks and popups work together, in a game driven
 * without a real window. Each test builds a HomeRig, which returns with the home window open and
 * its first offers closed, and then taps, drags or scrolls through it. Tests that need another
 * tutorial state change a FakeTutorial before handing it to the rig. Movement takes frames, so the
 * checks on a page at rest come after Settle.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Screen;

public class HomeWindowTests
{
    /// <summary>
    /// The index in the array is the tab and the value is its screen, with -1 for a tab that has
    /// none. In the second row the talents tab, number 3, is found on screen 2.
    /// </summary>
    public static TheoryData<bool, int[]> Screens => new()
    {
        // Equipment present: five screens in page order.
        { true, [0, 1, 2, 3, 4] },
        // Before the chest: four screens, the later pages one down.
        { false, [0, -1, 1, 2, 3] },
    };

    /// <summary>
    /// The step is removed before the rig is built, because the home window is already open when
    /// the constructor returns.
    /// </summary>
    private static HomeRig Rig(bool chestOpened)
    {
        var tutorial = new FakeTutorial();
        if (!chestOpened)
            tutorial.Complete.Remove(TutorialStepType.OpenChest);
        return new HomeRig(tutorial);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tabs_ScreensAndPages_FollowTheEquipmentScreen(bool chestOpened, int[] screenOfTab)
    {
        using var rig = Rig(chestOpened);
        var home = rig.Home;
        // In tab order, not screen order, so the same index serves for pages and screenOfTab.
        var pages = new WindowHomeContent[] { home.Shop, home.Equipment, home.Stage, home.Talents, home.SettingsPage };

        Assert.Equal(chestOpened ? 5 : 4, home.Scroll.ActiveScreens);
        Assert.Equal(screenOfTab[2], home.Scroll.CurrentScreen);
        Assert.True(home.Stage.IsCurrent);
        for (var tab = 0; tab < 5; tab++)
        {
            if (screenOfTab[tab] < 0)
                continue;
            Assert.Equal(screenOfTab[tab], home.BottomPanel.ScreenOf(tab));
            Assert.Same(pages[tab], home.GetContentByNumber(screenOfTab[tab]));
        }
        // One past the last screen, 5 with equipment and 4 without, has no page.
        Assert.Null(home.GetContentByNumber(screenOfTab.Max() + 1));

        // Each tab tapped brings its page: the page is current and the only one drawn at rest.
        foreach (var tab in new[] { 1, 3, 4, 0, 2 })
        {
            // Tab 1 comes first, while the stage page is still shown. That is why a locked
            // equipment tab can be checked by the map toggle staying on.
            rig.Tap(home.BottomPanel.Toggle(tab));
            rig.Settle();
            if (screenOfTab[tab] < 0)
            {
                // The locked equipment tab, pressed on the stage page, leaves the map on.
                Assert.True(home.BottomPanel.MapToggle.IsOn);
                continue;
            }
            Assert.Equal(screenOfTab[tab], home.Scroll.CurrentScreen);
            Assert.True(pages[tab].IsCurrent, $"tab {tab} makes its page current");
            Assert.Single(pages, p => p.IsCurrent);
            Assert.Equal([pages[tab]], pages.Where(p => p.PageObject.ActiveSelf));
        }
    }

    [Fact]
    public void Pages_WhileMoving_DrawTheCurrentAndTheOneScrolledTo()
    {
        using var rig = Rig(true);
        var home = rig.Home;

        home.Scroll.ScrollTo(3, false);
        // MoveSpeed serves as a duration here. Half of it leaves the scroll between screens 2 and
        // 3, which the IsBusy check confirms.
        rig.T.Advance(home.Scroll.MoveSpeed / 2);
        rig.T.Step();

        Assert.True(home.Scroll.IsBusy);
        Assert.True(home.Stage.PageObject.ActiveSelf);
        Assert.True(home.Talents.PageObject.ActiveSelf);
        Assert.False(home.Shop.PageObject.ActiveSelf);
        Assert.False(home.SettingsPage.PageObject.ActiveSelf);
        Assert.False(home.BottomPanel.LightUpAlpha > 0.5f, "the highlight fades while the pages move");
    }

    [Fact]
    public void Drag_OfMoreThanHalfAPage_SnapsToTheNextScreen_AndTurnsItsTabOn()
    {
        using var rig = new HomeRig();
        var home = rig.Home;
        Assert.Equal(2, home.Scroll.CurrentScreen);

        var view = home.Scroll.GetComponent<RectTransform>()!.GetScreenRect();
        // A negative distance pulls the pages left and brings in the next one. A view 500 wide
        // gives -300, which the rig plays as 15 moves of 20.
        rig.Drag(view.Center, -view.Width * 0.6f);
        rig.Settle();

        Assert.Equal(3, home.Scroll.CurrentScreen);
        Assert.True(home.BottomPanel.TalentToggle.IsOn);
        Assert.True(home.Talents.IsCurrent);
        Assert.False(home.Stage.IsCurrent);
    }

    [Fact]
    public void Locks_FollowTheirSteps_AndSwipingWaitsForTheFirstFight()
    {
        var tutorial = new FakeTutorial();
        tutorial.Complete.Clear();
        using var rig = new HomeRig(tutorial);
        var panel = rig.Home.BottomPanel;

        // With no step done, shop, equipment and talents are locked, while the map and settings
        // tabs stay open.
        Assert.Equal([0, 1, 3], panel.LockedToggles);
        Assert.False(panel.ShopToggle.Interactable);
        Assert.True(panel.SettingsToggle.Interactable);
        Assert.False(rig.Home.Scroll.IsDragEnable);

        tutorial.Complete.Add(TutorialStepType.GetStageReward);
        tutorial.Complete.Add(TutorialStepType.StartFight);
        // Adding to the fake's set announces nothing, so both have to read the tutorial again: the
        // panel for its locks and the window for dragging.
        panel.CheckTutorial();
        rig.Home.CheckTutorial();

        Assert.Equal([0, 1], panel.LockedToggles);
        Assert.True(panel.TalentToggle.Interactable);
        Assert.True(rig.Home.Scroll.IsDragEnable);
    }

    [Fact]
    public void TabHighlight_SitsCentredOnTheTabShown_WhileTabsAreLocked()
    {
        var tutorial = new FakeTutorial();
        tutorial.Complete.Clear();
        using var rig = new HomeRig(tutorial);
        var panel = rig.Home.BottomPanel;
        Assert.Equal([0, 1, 3], panel.LockedToggles);

        // The map is shown at the start, so settings goes first. Both taps then have to move the
        // highlight.
        foreach (var tab in new[] { panel.SettingsToggle, panel.MapToggle })
        {
            rig.Tap(tab);
            rig.Settle();
            // The highlight gets further frames after the pages have come to rest, before its
            // centre is compared to within one unit.
            rig.T.Step(60);

            Assert.True(tab.IsOn);
            var centre = tab.GetComponent<Duskwater.Engine.UI.RectTransform>()!.GetScreenRect().Center.X;
            Assert.Equal(centre, panel.Slider.GetScreenRect().Center.X, 1f);
        }
    }

    [Fact]
    public void Popups_OpenOncePerProcess_NotAgainOnALanguageChangeOrReopening()
    {
        using var rig = new HomeRig();
        var connections = rig.Connections;
        Assert.Equal(1, connections.Subscriptions);
        // The time reward is limited to one opening only if the player has that talent. Without it
        // the check passes whatever the count.
        Assert.True(rig.Player.Talents.GetTalent(TalentsType.TimeReward) is null || connections.TimeRewards <= 1);

        LocalizationHelper.ChangeLanguage(SystemLanguage.Russian);
        // Changing the language and announcing it are two separate calls, and both are made before
        // the title is checked.
        EventManager.Instance!.Publish(new SettingsLanguageChangeEvent());
        rig.T.Step();
        rig.Windows.Close(rig.Home, false, false);
        rig.Windows.Show<WindowHome>();
        rig.T.Step();

        Assert.Equal(1, connections.Subscriptions);
        // The rig looks up Home at each use, so this reads the window that was shown again and not
        // a kept reference to the closed one.
        Assert.True(rig.Home.Stage.IsCurrent);
        Assert.Equal("Старый город", rig.Home.Stage.Title);
    }
}
