/*
 * Runs whole scene switches through SceneManager and checks what the player and the event
 * listeners see along the way. A switch fades to black, shows the preloader, replaces the scene
 * and fades back in. OnSceneLoaded is raised while the screen is still black, and OnSceneChange
 * once the fade window has closed. A name that cannot be loaded takes the same way back without
 * raising either event.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

public class SceneManagerTests
{
    /// <summary>
    /// Returns a kit with "Alpha" already loaded, so each test starts from a scene that holds
    /// "alpha thing". The caller owns the kit and disposes it.
    /// </summary>
    private static WindowKit Kit()
    {
        var kit = new WindowKit();
        kit.Runtime.Scenes.Register("Alpha", scene => new GameObject(kit.Runtime, "alpha thing"));
        kit.Runtime.Scenes.Register("beta", scene => new GameObject(kit.Runtime, "beta thing"));
        kit.Runtime.Scenes.LoadNow("Alpha");
        return kit;
    }

    [Fact]
    public void LoadScene_RunsTheSwitchInOrder_WhileTheGameWasPaused()
    {
        using var kit = Kit();
        var scenes = SceneManager.Instance!;
        var a = kit.Windows.Show<WindowA>()!;
        var system = kit.Windows.Show<SystemWindow>()!;
        TimeManager.Instance!.SetPause(true);
        // Each handler records the state it sees while it runs, so the comparison below checks the
        // order of the events and the moment of each together.
        var steps = new List<string>();
        scenes.OnSceneLoaded += (from, to) =>
        {
            var fade = kit.Windows.Get<WindowFade>();
            // If no fade window is found, the comparison with 1 yields False rather than throwing.
            steps.Add($"loaded {from}>{to} loading={scenes.IsLoading} preloader={kit.Windows.IsOpen<WindowPreloader>()} black={fade?.FadeImage.Color.A == 1f} scene={scenes.CurrentScene}");
        };
        scenes.OnSceneChange += (from, to) =>
            steps.Add($"change {from}>{to} loading={scenes.IsLoading} fade={kit.Windows.IsOpen<WindowFade>()}");

        scenes.LoadScene("beta");

        Assert.False(kit.Paused, "a switch unpauses at once");
        Assert.True(scenes.IsLoading);
        Assert.Equal("Alpha", scenes.PreviousScene);
        var fade = kit.Windows.Get<WindowFade>()!;
        Assert.True(fade.FadeImage.RaycastTarget);
        // Fading runs in real time; after 0.45 seconds the screen is fully black and the preloader
        // is open, with the switch still under way.
        kit.Test.Advance(0.45, realTime: true);
        Assert.Equal(1f, fade.FadeImage.Color.A);
        Assert.True(kit.Windows.IsOpen<WindowPreloader>());

        kit.Test.RunUntil(() => !scenes.IsLoading, "the switch ends");

        Assert.Equal(
        [
            "loaded Alpha>beta loading=True preloader=True black=True scene=beta",
            "change Alpha>beta loading=False fade=False",
        ], steps);
        Assert.Equal("beta", scenes.CurrentScene);
        Assert.Equal("Alpha", scenes.PreviousScene);
        Assert.True(a.IsDestroyed, "ordinary windows go with the old scene");
        Assert.True(EngineObject.IsAlive(system));
        Assert.Null(kit.Runtime.Find("alpha thing"));
        Assert.NotNull(kit.Runtime.Find("beta thing"));
        // The fade window outlives the switch, so the reference taken earlier can still be read.
        Assert.Equal(0f, fade.FadeImage.Color.A);
        Assert.False(fade.FadeImage.RaycastTarget);
        Assert.Contains("Load scene beta", kit.Test.Log.Infos);
    }

    [Fact]
    public void LoadScene_OfAnUnknownName_FadesBackInOnTheCurrentScene()
    {
        using var kit = Kit();
        var scenes = SceneManager.Instance!;
        var events = 0;
        scenes.OnSceneLoaded += (_, _) => events++;
        scenes.OnSceneChange += (_, _) => events++;
        var a = kit.Windows.Show<WindowA>()!;
        kit.Test.Log.ExpectError("Scene \"nowhere\" cannot be loaded");

        scenes.LoadScene("nowhere");
        kit.Test.RunUntil(() => !scenes.IsLoading, "the switch gives up");

        // CurrentScene is expected in lower case here, although the scene was registered as
        // "Alpha".
        Assert.Equal("alpha", scenes.CurrentScene);
        Assert.NotNull(kit.Runtime.Find("alpha thing"));
        Assert.True(kit.Windows.IsClosed<WindowPreloader>());
        Assert.True(kit.Windows.IsClosed<WindowFade>());
        // The fade is closed by now, so it is picked from the list of kept windows, which includes
        // hidden ones.
        Assert.Equal(0f, kit.Windows.Windows.OfType<WindowFade>().Single().FadeImage.Color.A);
        Assert.True(EngineObject.IsAlive(a) && a.GameObject.ActiveSelf, "nothing was cleared");
        Assert.Equal(0, events);
    }
}
