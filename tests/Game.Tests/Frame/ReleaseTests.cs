/*
 * Checks that subscriptions to the event bus end with their owner and not earlier. The theory goes
 * through AtHome, which starts a game at its home scene, then Subscribe, which hangs one Recorder
 * per event type on the chosen owner, then Act, which brings about the moment, and last
 * PublishEveryEvent. The recorders share one list of heard types, which decides the outcome. The
 * second test looks at the bus's handler list and the old profile's files instead. Event types are
 * known only at run time, so generic methods are closed over them by reflection through Generic.
 */
using System.Reflection;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>
/// Every kind of owner subscribes to every event type; after the moment that ends it (a scene change,
/// a close, a profile replacement) a publication of every event type must reach no released owner,
/// while owners the moment does not end still hear each one.
/// </summary>
public class ReleaseTests
{
    /// <summary>
    /// Subscribe handles BattleObject in its default branch, so a new kind needs its own case there
    /// or it would be tested as a battle object.
    /// </summary>
    public enum OwnerKind
    {
        Component,
        Window,
        ProfileModel,
        BattleObject,
    }

    /// <summary>
    /// ProfileReplaced is the default branch of Act, so a new moment needs its own case there.
    /// </summary>
    public enum Moment
    {
        SceneChanged,
        WindowClosed,
        ProfileReplaced,
    }

    /// <summary>
    /// AtHome registers a scene under this name and Subscribe loads it, so a battle scope exists
    /// without playing a real battle.
    /// </summary>
    private const string BattleSceneName = "release-test-battle";

    /// <summary>Every event record type of the game.</summary>
    public static readonly Type[] EventTypes = [.. typeof(EventManager).Assembly.GetTypes()
        .Where(t => t is { IsValueType: true, IsEnum: false, Namespace: "Duskwater.Ironvale" } && t.Name.EndsWith("Event", StringComparison.Ordinal))
        .OrderBy(t => t.Name, StringComparer.Ordinal)];

    /// <summary>
    /// The last value says whether the moment ends the owner. A window, for example, is released by
    /// closing it and by a scene change, but must go on hearing events after a profile replacement.
    /// </summary>
    [Theory]
    [InlineData(OwnerKind.Component, Moment.SceneChanged, true)]
    [InlineData(OwnerKind.Component, Moment.ProfileReplaced, false)]
    [InlineData(OwnerKind.Window, Moment.WindowClosed, true)]
    [InlineData(OwnerKind.Window, Moment.SceneChanged, true)]
    [InlineData(OwnerKind.Window, Moment.ProfileReplaced, false)]
    [InlineData(OwnerKind.ProfileModel, Moment.ProfileReplaced, true)]
    [InlineData(OwnerKind.ProfileModel, Moment.SceneChanged, false)]
    [InlineData(OwnerKind.BattleObject, Moment.SceneChanged, true)]
    public void Owner_HearsNothingOnceReleased_AndEverythingUntilThen(OwnerKind kind, Moment moment, bool released)
    {
        using var rig = AtHome();
        var heard = new List<Type>();
        var window = Subscribe(rig, kind, heard);

        Act(rig, moment, window);
        // The moment itself may publish events while the owner is still subscribed, so only what
        // is heard from here on counts.
        heard.Clear();
        PublishEveryEvent(rig);

        if (released)
            Assert.Empty(heard);
        else
            // Live handlers publish more on some records; each type must be heard at least once.
            Assert.Equal(EventTypes, heard.Distinct().Order(TypeByName.Instance));
    }

    [Fact]
    public void ReplacedProfile_LeavesNoHandlerOnTheBus_AndWritesNoFileAgain()
    {
        using var rig = AtHome();
        var old = rig.Player;
        // An offer the purchase handler of which used to outlive everything.
        var offer = old.Shop.ShopOffers[0];
        // These are the old profile's objects that could be the target of a leftover handler; the
        // bus is searched for them after the replacement.
        var graph = new List<object> { old, old.Shop, old.Energy };
        graph.AddRange(old.Shop.ShopOffers);
        graph.AddRange(old.Shop.ShopTriggers);
        var bus = EventManager.Instance!;
        // Proves that the offer was subscribed beforehand; without this, the absence checks below
        // could pass on a handler that never existed.
        Assert.Contains(bus.AllHandlers(), h => h.Target == offer);

        rig.App.CreateProfile(SettingsProvider.Instance.Settings);
        var folder = Path.Combine(rig.T.DataPath, old.Id);
        // Taken after the replacement, so files written by the switch itself are accepted and only
        // a write set off by the published events would show.
        var before = Snapshot(folder);
        PublishEveryEvent(rig);

        Assert.NotSame(old, rig.Player);
        Assert.True(old.IsReleased);
        Assert.DoesNotContain(bus.AllHandlers(), h => graph.Contains(h.Target!));
        Assert.False(offer.IsListening);
        Assert.Equal(before, Snapshot(folder));
        // The new profile's shop still listens.
        Assert.Contains(bus.AllHandlers(), h => h.Target == rig.Player.Shop);
    }

    private static StartupRig AtHome()
    {
        // The scene has to be registered before the start hook returns; its content is just a
        // controller on an empty object.
        var rig = new StartupRig(beforeStart: r => r.Scenes.Register(BattleSceneName, _ => new GameObject("Battle").AddComponent<BattleSceneController>()));
        // The bare battle scene is entered without a run, which its controller reports.
        rig.T.Log.ExpectError("Game data not exist");
        rig.Started();
        rig.AcceptAgreement();
        rig.AtHome();
        return rig;
    }

    /// <summary>
    /// Returns the window for the Window kind, since Act needs it for closing, and null for the
    /// other kinds.
    /// </summary>
    private static WindowBase? Subscribe(StartupRig rig, OwnerKind kind, List<Type> heard)
    {
        WindowBase? window = null;
        Func<Type, object?, object?> subscribe;
        switch (kind)
        {
            case OwnerKind.Component:
                var component = new GameObject("Listener").AddComponent<Listener>();
                // This Subscribe is static and takes the component as its first argument, so the
                // invocation has no target object.
                subscribe = (type, handler) => Generic(nameof(ComponentSubscriptions.Subscribe), typeof(ComponentSubscriptions), type).Invoke(null, [component, handler]);
                break;
            case OwnerKind.Window:
                // The empty builder stands for a template, which is registered before Show asks
                // for a window of this type.
                WindowTemplates.Register<ListeningWindow>(rig.Runtime, _ => { });
                var listening = WindowManager.Instance!.Show<ListeningWindow>()!;
                window = listening;
                subscribe = Scoped(listening.Scope);
                break;
            case OwnerKind.ProfileModel:
                subscribe = Scoped(rig.Player.Subscriptions);
                break;
            default:
                // BattleScope.Current is read only after the battle scene has finished loading; a
                // SceneChanged moment then leaves that scene for home.
                LoadScene(rig, BattleSceneName);
                subscribe = Scoped(BattleScope.Current!.Subscriptions);
                break;
        }
        foreach (var type in EventTypes)
            subscribe(type, Generic(nameof(Recorder), typeof(ReleaseTests), type).Invoke(null, [heard]));
        return window;
    }

    private static void Act(StartupRig rig, Moment moment, WindowBase? window)
    {
        switch (moment)
        {
            case Moment.SceneChanged:
                LoadScene(rig, App.HomeSceneName);
                break;
            case Moment.WindowClosed:
                WindowManager.Instance!.Close(window, false, false);
                // A closed window is only deactivated, not destroyed, so its subscriptions must
                // end through the close and cannot rely on destruction.
                Assert.True(window!.GameObject is { ActiveSelf: false, IsDestroyed: false });
                break;
            default:
                rig.App.CreateProfile(SettingsProvider.Instance.Settings);
                break;
        }
    }

    private static void LoadScene(StartupRig rig, string name)
    {
        SceneManager.Instance!.LoadScene(name);
        // Waits for both the name and the end of loading, so callers can use the scene's objects
        // at once; the limit of 600 turns a stuck load into a failure.
        rig.T.RunUntil(() => rig.CurrentScene == name && !SceneManager.Instance!.IsLoading, "the scene " + name, 600);
    }

    /// <summary>One publication of every event type, with default records (a trigger where the record names one).</summary>
    private static void PublishEveryEvent(StartupRig rig)
    {
        // The live shop hears these too: a pack-less purchase and an unknown trigger are reported.
        rig.T.Log.ExpectError("Pack is null");
        rig.T.Log.ExpectError("Offer pack not exist");
        var trigger = new Core.ShopTriggerDeath("release_test_trigger", false, 1, 0);
        var bus = EventManager.Instance!;
        foreach (var type in EventTypes)
        {
            // A record with a public constructor taking exactly one ShopTrigger gets the test
            // trigger, so handlers that read it do not meet null. Other records are created with
            // their default values.
            var record = type.GetConstructors().FirstOrDefault(c => c.GetParameters() is [{ ParameterType: var p }] && p == typeof(Core.ShopTrigger)) is { } withTrigger
                ? withTrigger.Invoke([trigger])
                : Activator.CreateInstance(type);
            Generic(nameof(EventManager.Publish), typeof(EventManager), type).Invoke(bus, [record]);
        }
    }

    private static Func<Type, object?, object?> Scoped(SubscriptionScope scope) =>
        (type, handler) => Generic(nameof(SubscriptionScope.Subscribe), typeof(SubscriptionScope), type).Invoke(scope, [handler]);

    /// <summary>
    /// Single makes this fail loudly if the owner has no generic method of that name or gains a
    /// second one, instead of picking an overload at random.
    /// </summary>
    private static MethodInfo Generic(string name, Type owner, Type argument) =>
        owner.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)
            .Single(m => m.Name == name && m.IsGenericMethodDefinition)
            .MakeGenericMethod(argument);

    /// <summary>
    /// Records the type the handler was subscribed for, so one publication reaching handlers of two
    /// types leaves two entries.
    /// </summary>
    private static Action<T> Recorder<T>(List<Type> heard) => _ => heard.Add(typeof(T));

    /// <summary>
    /// The write time is joined to the content, so a file rewritten with identical text still
    /// counts as changed.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => File.ReadAllText(f) + "@" + File.GetLastWriteTimeUtc(f).Ticks);

    private sealed class Listener : Component;

    private sealed class ListeningWindow : WindowBase
    {
        public SubscriptionScope Scope => Subscriptions;
    }

    /// <summary>
    /// Sorts by ordinal name, the same order EventTypes is built in, so the two sequences can be
    /// compared item by item.
    /// </summary>
    private sealed class TypeByName : IComparer<Type>
    {
        public static readonly TypeByName Instance = new();

        public int Compare(Type? x, Type? y) => string.CompareOrdinal(x?.Name, y?.Name);
    }
}
