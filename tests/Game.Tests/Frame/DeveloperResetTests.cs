/*
 * Covers the developer reset, which tears the whole game down and starts it again within one
 * process. The risk is order: a listener that reaches for the event bus while being destroyed
 * could bring a new bus to life. Home supplies each test with a started game, past the agreement
 * and on the home screen.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class DeveloperResetTests
{
    public static TheoryData<string> Owners => [nameof(WindowInitializer), nameof(WindowManager)];

    // The reset destroys every object in its own order; the bus may well go before its listeners.
    [Theory]
    [MemberData(nameof(Owners))]
    public void Listener_DestroyedAfterTheBus_BuildsNoNewBus(string owner)
    {
        using var rig = Home();
        var runtime = rig.Runtime;
        // The owner may live in the persistent or the active scene, so both are searched; Single
        // also fails if there are two.
        var target = runtime.Scenes.PersistentScene.RootObjects.Concat(runtime.Scenes.ActiveScene.RootObjects).Single(o => o.Name == owner);

        runtime.DestroyImmediate(EventManager.Instance!.GameObject);
        runtime.DestroyImmediate(target);

        Assert.False(EventManager.IsExist);
    }

    [Fact]
    public void Reset_TearsDownWithoutABus_ThenTheNewStartUpHasOneThatTheCurrencyPanelHears()
    {
        using var rig = Home();
        var runtime = rig.Runtime;
        // Kept so that the old application root can be told from the new one by reference.
        var app = rig.App;

        runtime.Scenes.LoadAsync(App.ResetSceneName);
        // Waits for the moment between the two lives, when the old root is gone and the reset
        // scene is running.
        rig.T.RunUntil(() => runtime.FindObjectOfType<ResetSceneController>() is not null && !IsAlive(app), "the reset's teardown", 60);
        Assert.False(EventManager.IsExist);

        rig.T.RunUntil(() => App.IsExist && !ReferenceEquals(App.Instance, app), "a new application root", 60);
        rig.AtHome();
        rig.T.Step();
        var panel = WindowManager.Instance!.Get<WindowCurrency>()!;
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 1000);

        Assert.Single(runtime.FindObjectsOfType<EventManager>());
        // The panel shows 500 more than the amount just added. It can only do so if it listens to
        // the same bus the new wallet publishes on.
        Assert.Equal("1500", panel.GoldText);
    }

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    private static StartupRig Home()
    {
        var rig = new StartupRig().Started();
        rig.AcceptAgreement();
        rig.AtHome();
        return rig;
    }
}
