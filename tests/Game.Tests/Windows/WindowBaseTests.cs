/*
 * Covers what a window must guarantee around its own closing. Subscriptions made during OnShow
 * live only as long as that opening, a close step that throws must not leave the window half open,
 * and a window may refuse to close. Small window classes at the end supply each behaviour; a test
 * registers the one it needs as a template, shows it through the manager and then counts what
 * happened.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

public class WindowBaseTests
{
    /// <summary>
    /// Has to be public because it is a parameter type of a public test method.
    /// </summary>
    public enum Ending
    {
        Close,
        CloseWithDestroy,
        Clear,
    }

    [Theory]
    [InlineData(Ending.Close)]
    [InlineData(Ending.CloseWithDestroy)]
    [InlineData(Ending.Clear)]
    public void Subscriptions_OfAnOpening_AreReleased_HoweverTheWindowEnds(Ending ending)
    {
        using var kit = new WindowKit();
        WindowTemplates.Register<ListeningWindow>(kit.Runtime, _ => { });
        var window = kit.Windows.Show<ListeningWindow>()!;
        EventManager.Instance!.Publish(new LevelUpEvent());
        Assert.Equal(1, window.Heard);

        switch (ending)
        {
            case Ending.Close:
                window.Close();
                break;
            case Ending.CloseWithDestroy:
                kit.Windows.Close(window, true, false);
                break;
            case Ending.Clear:
                kit.Windows.Clear();
                break;
        }
        // Gives a destruction its frame before the state is read. A plain Close only hides the
        // window, so that is the one case where it must not be destroyed.
        kit.Test.Step();
        Assert.Equal(ending != Ending.Close, window.IsDestroyed);
        // A destroyed window cannot take up a new subscription either.
        if (window.IsDestroyed)
            window.Listen();
        // Heard was 1 before the ending; a subscription left behind would raise it to 2.
        EventManager.Instance!.Publish(new LevelUpEvent());

        Assert.Equal(1, window.Heard);
    }

    [Fact]
    public void Subscriptions_AfterAReShow_AreFreshAndHeardOnce()
    {
        using var kit = new WindowKit();
        WindowTemplates.Register<ListeningWindow>(kit.Runtime, _ => { });
        var window = kit.Windows.Show<ListeningWindow>()!;
        // Closing must drop the first subscription, since the re-show runs OnShow and subscribes
        // again on the same object. If both were alive, one event would count twice.
        window.Close();

        Assert.Same(window, kit.Windows.Show<ListeningWindow>());
        EventManager.Instance!.Publish(new LevelUpEvent());

        Assert.Equal(1, window.Heard);
    }

    [Fact]
    public void Close_WhenTheWindowsOwnCloseStepsThrow_StillHidesTheWindowAndPublishesTheClose()
    {
        using var kit = new WindowKit();
        WindowTemplates.Register<FaultyWindow>(kit.Runtime, _ => { });
        var window = kit.Windows.Show<FaultyWindow>()!;
        // The exception is turned into an error line naming the class and method, and never
        // reaches the caller of Close.
        kit.Test.Log.ExpectError("FaultyWindow.OnClose");

        window.Close();

        Assert.True(kit.Windows.IsClosed<FaultyWindow>());
        Assert.Equal(1, kit.Count("close", window));
        // The counter returns to 0 and the same instance can be shown again, so the failed step
        // has not upset the manager's bookkeeping.
        Assert.Equal(0, WindowManager.SortingOrder);
        Assert.Same(window, kit.Windows.Show<FaultyWindow>());
    }

    [Fact]
    public void Close_KeptOpenByTheWindow_RunsNoCloseSteps()
    {
        using var kit = new WindowKit();
        WindowTemplates.Register<BusyWindow>(kit.Runtime, _ => { });
        var window = kit.Windows.Show<BusyWindow>()!;
        // While Busy is set, OnCloseRequest returns false and the close stops before any close
        // step runs, so Closes stays 0.
        window.Busy = true;

        window.Close();
        Assert.True(kit.Windows.IsOpen<BusyWindow>());
        Assert.Equal(0, window.Closes);

        window.Busy = false;
        window.Close();
        Assert.True(kit.Windows.IsClosed<BusyWindow>());
        Assert.Equal(1, window.Closes);
    }

    internal sealed class ListeningWindow : CountingWindow
    {
        public int Heard;

        /// <summary>
        /// Public so that a test can also try to subscribe after the window was destroyed.
        /// </summary>
        public void Listen() => Subscriptions.Subscribe<LevelUpEvent>(_ => Heard++);

        protected override void OnShow(WindowManager.WindowSettings settings)
        {
            base.OnShow(settings);
            Listen();
        }
    }

    internal sealed class FaultyWindow : CountingWindow
    {
        protected override void OnClose() => throw new InvalidOperationException("broken close steps");
    }

    internal sealed class BusyWindow : CountingWindow
    {
        public bool Busy;

        protected override bool OnCloseRequest() => !Busy;
    }
}
