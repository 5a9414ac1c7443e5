/*
 * Pins down how WindowManager stacks, reuses, pauses for and closes windows. Showing a window
 * raises a static counter, SortingOrder, and gives the window that order; a plain close hides the
 * window but keeps it in the list for the next Show, while closing with destroy or Clear removes
 * it. Tests read the outcome from three places: the counters on the test windows, the events
 * recorded by the kit and the pause state. The recorded events are cleared first where a test
 * cares only about what follows.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

public class WindowManagerTests
{
    [Fact]
    public void Show_AnOpenWindow_RaisesItAndKeepsTheSettingsOfItsFirstShow()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;
        var b = kit.Windows.Show<WindowB>()!;
        Assert.Equal(2, WindowManager.SortingOrder);

        // The orders run A 1, B 2, then A again 3, which also makes A the last sibling under its
        // parent.
        var again = kit.Windows.Show<WindowA>(WindowKit.Pause);

        Assert.Same(a, again);
        Assert.Equal(3, WindowManager.SortingOrder);
        Assert.Equal(3, a.Canvas.SortingOrder);
        Assert.Equal(a.Transform.Parent!.ChildCount - 1, a.Transform.GetSiblingIndex());
        // Shows stays 1 because raising an open window skips its show steps. BecameCurrent is 1
        // from this raise, as a first show does not count as becoming current again.
        Assert.Equal((1, 1), (a.Shows, a.BecameCurrent));
        Assert.Equal(1, kit.Count("open", a));
        Assert.Equal(1, kit.Count("current", a));
        Assert.False(a.Settings.Pause);
        Assert.True(kit.Paused, "the re-show's Pause still pauses");
        Assert.True(a.IsCurrent);
        Assert.False(b.IsCurrent);
    }

    [Fact]
    public void Show_AHiddenWindow_ReusesItWithTheNewSettingsAndOpensItAgain()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;
        a.Close();
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(a.IsClosing);
        var settings = new WindowManager.WindowSettings { Sound = true };

        var again = kit.Windows.Show<WindowA>(settings);

        Assert.Same(a, again);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.False(a.IsClosing);
        // A hidden window takes the new settings, unlike an open one, which keeps those of its
        // first show.
        Assert.Same(settings, a.Settings);
        Assert.Equal(2, a.Shows);
        Assert.Equal(2, kit.Count("open", a));
        Assert.Single(kit.Windows.Windows.OfType<WindowA>());
    }

    [Fact]
    public void Close_OnlyTheMostRecentlyCreatedOpenWindow_TakesTheCounterDown()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;
        var b = kit.Windows.Show<WindowB>()!;

        // B was created later, so closing A leaves the counter at 2; closing B then takes it to 1.
        a.Close();
        Assert.Equal(2, WindowManager.SortingOrder);

        b.Close();
        Assert.Equal(1, WindowManager.SortingOrder);

        // The two shows count from 1 up to 3. Both windows are reused, so their places in the
        // creation order do not change even though A now lies on top.
        kit.Windows.Show<WindowB>();
        kit.Windows.Show<WindowA>();
        // A was created first, so closing it by class while B is the last in the list leaves the counter.
        kit.Windows.Close<WindowA>(false, true);
        Assert.Equal(3, WindowManager.SortingOrder);
        kit.Windows.Close<WindowB>(false, true);
        Assert.Equal(2, WindowManager.SortingOrder);
    }

    [Fact]
    public void Close_APausingWindowAboveAnotherPausingOne_ResumesThenPausesAgainForTheOneBelow()
    {
        using var kit = new WindowKit();
        var b = kit.Windows.Show<WindowB>(WindowKit.Pause)!;
        var a = kit.Windows.Show<WindowA>(WindowKit.Pause)!;
        kit.Events.Clear();

        a.Close();

        Assert.True(kit.Paused);
        Assert.Equal(1, b.BecameCurrent);
        Assert.Equal(1, kit.Count("current", b));
        // The window below is announced as current before the close of the upper one is published.
        Assert.Equal(("current", (WindowBase)b), kit.Events[0]);
        Assert.Equal(("close", (WindowBase)a), kit.Events[1]);

        b.Close();
        Assert.False(kit.Paused);
    }

    [Fact]
    public void Close_AWindowThatPausedOnlyOnItsReshow_ResumesTheGame()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;
        // The pause comes from the second show, while the window's stored settings still say no
        // pause. Closing must therefore not rely on those settings alone to resume.
        kit.Windows.Show<WindowA>(WindowKit.Pause);
        Assert.True(kit.Paused);

        a.Close();

        Assert.False(kit.Paused);
        // Game time moves only when not paused, so the clock confirms the resume; 0.4 leaves a
        // margin below the 0.5 advanced.
        kit.Test.Advance(0.5);
        Assert.True(kit.Runtime.Clock.Time > 0.4);
    }

    [Fact]
    public void Close_ASecondTime_DoesNothing()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;
        kit.Windows.Show<WindowB>();

        // The repeated close is tried by instance and by class. One close event and one run of the
        // close steps may result, and the counter stays at 2 because B was created later.
        kit.Windows.Close(a, false, true);
        kit.Windows.Close(a, false, true);
        kit.Windows.Close<WindowA>(false, true);

        Assert.Equal(1, kit.Count("close", a));
        Assert.Equal(1, a.Closes);
        Assert.Equal(2, WindowManager.SortingOrder);
    }

    [Fact]
    public void Close_WithDestroy_ForgetsTheWindowAndTheNextShowBuildsANewOne()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;

        kit.Windows.Close(a, true, false);
        // The window counts as closed at once, but its destruction is checked only after a step.
        Assert.True(kit.Windows.IsClosed<WindowA>());
        kit.Test.Step();

        Assert.True(a.IsDestroyed);
        var fresh = kit.Windows.Show<WindowA>()!;
        Assert.NotSame(a, fresh);
        Assert.Single(kit.Windows.Windows);
    }

    [Fact]
    public void Clear_KeepsSystemLayerWindowsWithTheirOrders_AndRestartsTheCounter()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>(WindowKit.Pause)!;
        var system = kit.Windows.Show<SystemWindow>()!;
        kit.Events.Clear();

        kit.Windows.Clear();
        kit.Test.Step();

        Assert.True(a.IsDestroyed);
        Assert.Equal([system], kit.Windows.Windows);
        // The system window keeps order 2 from before, yet the counter restarts at 0, so the next
        // window gets order 1.
        Assert.Equal(2, system.Canvas.SortingOrder);
        Assert.Equal(0, WindowManager.SortingOrder);
        // Clearing is silent: the destroyed window publishes no close event.
        Assert.Empty(kit.Events);
        Assert.True(kit.Paused, "clearing leaves the pause alone");
        var b = kit.Windows.Show<WindowB>()!;
        Assert.Equal(1, b.Canvas.SortingOrder);
    }

    [Fact]
    public void IsCurrent_IgnoresTheCurrencyPanelAndBattleTextsAbove()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;
        // Both windows lie above A without taking its place as the current one; an ordinary window
        // such as B does.
        kit.Windows.Show<CurrencyPanel>();
        kit.Windows.Show<BattleTexts>();
        Assert.True(a.IsCurrent);

        kit.Windows.Show<WindowB>();
        Assert.False(a.IsCurrent);
    }

    [Fact]
    public void CurrencyPanelSetting_OpensThePanelAboveTheWindowAndClosesItWithTheWindow()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>(new WindowManager.WindowSettings { CurrencyPanel = true })!;
        var panel = kit.Windows.Get<CurrencyPanel>();
        Assert.NotNull(panel);
        Assert.True(panel.Canvas.SortingOrder > a.Canvas.SortingOrder);

        // B covers A and its panel. When B closes, A becomes current again and the panel has to be
        // raised above it once more.
        kit.Windows.Show<WindowB>();
        kit.Windows.Close<WindowB>(false, false);
        Assert.True(panel.Canvas.SortingOrder > a.Canvas.SortingOrder, "the panel comes back above the window that is current again");

        a.Close();
        Assert.True(kit.Windows.IsClosed<CurrencyPanel>());
    }

    [Fact]
    public void IsWindowHomeIsUpper_FollowsWhatLiesAboveTheHomeWindow()
    {
        using var kit = new WindowKit();
        // Without an open home window the answer is false, both before its first show and after
        // its close at the end.
        Assert.False(WindowHelper.IsWindowHomeIsUpper());
        var home = kit.Windows.Show<HomeWindow>()!;
        Assert.True(WindowHelper.IsWindowHomeIsUpper());

        // The assistant and the currency panel do not count as covering the home window, but
        // WindowA does until it closes.
        kit.Windows.Show<Assistant>();
        kit.Windows.Show<CurrencyPanel>();
        Assert.True(WindowHelper.IsWindowHomeIsUpper());

        kit.Windows.Show<WindowA>();
        Assert.False(WindowHelper.IsWindowHomeIsUpper());

        kit.Windows.Close<WindowA>(false, false);
        home.Close();
        Assert.False(WindowHelper.IsWindowHomeIsUpper());
    }

    [Fact]
    public void LanguageChange_RefreshesEveryKeptWindow_HiddenOnesToo()
    {
        using var kit = new WindowKit();
        var a = kit.Windows.Show<WindowA>()!;
        var b = kit.Windows.Show<WindowB>()!;
        // B is hidden yet still in the manager's list, so it must be refreshed too, or it would
        // reappear in the old language.
        b.Close();

        EventManager.Instance!.Publish(new SettingsLanguageChangeEvent());

        Assert.Equal((1, 1), (a.LanguageRefreshes, b.LanguageRefreshes));
    }

    [Fact]
    public void Show_WithoutATemplate_LogsAndReturnsNothing()
    {
        using var kit = new WindowKit();
        // One failed Show logs two lines, and it must leave neither a raised counter nor an entry
        // in the list.
        kit.Test.Log.ExpectError("no template");
        kit.Test.Log.ExpectError("Resource not found");

        Assert.Null(kit.Windows.Show<Unregistered>());
        Assert.Equal(0, WindowManager.SortingOrder);
        Assert.Empty(kit.Windows.Windows);
    }

    /// <summary>
    /// What matters is the ratio of long to short side: 2340 to 1080 is about 2.17 and 960 to 540
    /// about 1.78, both wide, while 2048 to 1536 is about 1.33 and is not. Swapping the sides must
    /// not change the answer.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1536, 2048, false)]
    [InlineData(540, 960, true)]
    [InlineData(2340, 1080, true)]
    [InlineData(2048, 1536, false)]
    public void IsWide_ComparesTheScreenWithTheDesignSize(int width, int height, bool wide)
    {
        var orientation = height >= width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
        Assert.Equal(wide, WindowManager.IsWide(width, height, orientation));
    }

    [Fact]
    public void Show_SetsTheScalerMatchOnceFromTheScreen()
    {
        using var kit = new WindowKit();
        // Aspects unlike the scaler's default and unlike each other, so a missing or wrong pick shows.
        WindowTemplates.Register<AspectWindow>(kit.Runtime, w => (w.WidthScreenAspect, w.HeightScreenAspect) = (0.25f, 0.75f));
        // A wide screen selects WidthScreenAspect, which is why 0.25 and not 0.75 is expected
        // below.
        Assert.True(kit.Windows.IsWideScreen);

        var window = kit.Windows.Show<AspectWindow>()!;
        var scaler = window.GetComponent<Duskwater.Engine.UI.CanvasScaler>()!;
        Assert.Equal(0.25f, scaler.MatchWidthOrHeight);

        // 0.5 is neither of the two aspects, so a second Show that set the match again would
        // overwrite it and be noticed.
        scaler.MatchWidthOrHeight = 0.5f;
        Assert.Same(window, kit.Windows.Show<AspectWindow>());
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// Must stay out of every WindowTemplates.Register call, as the test of the missing template
    /// depends on it.
    /// </summary>
    private sealed class Unregistered : CountingWindow;

    private sealed class AspectWindow : CountingWindow;
}
