/*
 * Checks by reference that a started game's context and the static lookups reach the same objects,
 * and that two runtimes in one test do not share a context. The first test takes its game from a
 * started StartupRig, the second builds bare runtimes, and both go through GameContext.Of.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class GameContextTests
{
    [Fact]
    public void StartUp_FillsTheContext_AndEveryLookupReachesWhatItHolds()
    {
        using var rig = new StartupRig().Started();
        var context = GameContext.Of(rig.Runtime);

        Assert.Same(context, GameContext.Current);
        Assert.Same(rig.Player, context.Player);
        Assert.Same(context.Profile, ProfileContext.Current);
        Assert.NotNull(context.Services);
        Assert.Same(context.Services, rig.App.Services);
        Assert.Same(context.Controllers, rig.App.Controllers);
        Assert.Same(EventManager.Instance, context.Bus);
        Assert.Same(WindowManager.Instance, context.Windows);
        Assert.Same(App.Instance, context.Manager<App>());
        Assert.Same(SettingsProvider.Instance, context.Providers.SettingsProvider);
        Assert.Same(context.SaveHook, ProfileSaveHook.Of(rig.Runtime));
        Assert.Same(context.References, DataReferences.Current);
        Assert.IsType<WindowPreloaderView>(context.Preloader);
    }

    [Fact]
    public void EachRuntime_HasAContextOfItsOwn()
    {
        using var first = new TestRuntime();
        var bus = EventManager.Instance!;
        GameContext.Of(first.Runtime).FixedBattleSeed = 5;
        // The first runtime is still undisposed here, so the checks below show that starting
        // another is enough to leave its event manager and battle seed behind.
        using var second = new TestRuntime();

        Assert.NotSame(GameContext.Of(first.Runtime), GameContext.Of(second.Runtime));
        Assert.Null(GameContext.Of(second.Runtime).FixedBattleSeed);
        Assert.False(EventManager.IsExist);
        Assert.NotSame(bus, EventManager.Instance);
    }
}
