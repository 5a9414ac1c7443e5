using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A headless game started the way the program starts it: the scenes registered and the start-up
/// scene loaded, on a data folder of its own (or a given one, to start again on the same profile),
/// with preferences on disk, a settable wall clock and the network time offline.
/// </summary>
internal sealed class StartupRig : IDisposable
{
    public const long Start = 1_797_600_000;

    public StartupRig(string? dataPath = null, Action<GameRuntime>? beforeStart = null, bool debug = false, string? contentRoot = null)
    {
        T = new TestRuntime(contentRoot, filePreferences: true, dataPath: dataPath);
        // A level-up offer asks a pet-less player for its pets module, and the lookup says it is missing.
        T.Log.ExpectError("Not existed module !! BattleSceneUnitModulePets");
        GameFixtures.Offline(T);
        GameFixtures.SetWallClock(T, () => Now);
        T.Runtime.App.IsDebugBuild = debug;
        // Rigs go home on a first start; the tests of the tutorial battle ask for it.
        GameContext.Of(T.Runtime).TutorialBattleOnStart = false;
        beforeStart?.Invoke(T.Runtime);
        Program.Setup(T.Runtime);
    }

    public TestRuntime T { get; }

    /// <summary>A fresh data folder that outlives the rigs started on it; the caller deletes it.</summary>
    public static string NewDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "marrowick-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public GameRuntime Runtime => T.Runtime;

    public long Now { get; set; } = Start;

    public App App => App.Instance!;

    public Core.Player Player => App.Instance!.Player!;

    public string CurrentScene => SceneManager.Instance!.CurrentScene;

    /// <summary>One frame: the start-up component runs, and with it the whole start-up.</summary>
    public StartupRig Started()
    {
        T.Step();
        return this;
    }

    /// <summary>Steps until the home scene is on screen and the switch has finished.</summary>
    public StartupRig AtHome()
    {
        T.RunUntil(() => App.IsExist && SceneManager.IsExist && CurrentScene == App.HomeSceneName && !SceneManager.Instance!.IsLoading, "the home scene", 600);
        return this;
    }

    /// <summary>Taps the agreement's button as a player would.</summary>
    public void AcceptAgreement()
    {
        var window = WindowManager.Instance!.Get<WindowAgreement>() ?? throw new InvalidOperationException("The agreement is not shown.");
        var button = window.GetComponentsInChildren<Button>().Single(b => b.Name == "Accept");
        Tap(button);
    }

    public void Tap(Component target) => T.Tap(target);

    /// <summary>
    /// Records the five home-screen tutorial steps and rebuilds the tutorial's steps for that record, so
    /// every tab is open and Play can be pressed; the tutorial battle stays unrecorded, as after a first
    /// start that went home.
    /// </summary>
    public static void SkipHomeTutorial(GameRuntime runtime)
    {
        var context = GameContext.Of(runtime);
        var player = context.Player!;
        foreach (var step in Enum.GetValues<TutorialStepType>())
        {
            if (step != TutorialStepType.TutorialScene)
                player.SetTutorialStep(step);
        }
        context.Controllers!.TutorialController.Initialize(player);
    }

    /// <summary>The profile file's JSON text, unwrapped from Base64 when the build wraps it.</summary>
    public string ProfileText(string? id = null) => ReadDataFile(Path.Combine(T.DataPath, id ?? Player.Id, "data.mwk"));

    public static string ReadDataFile(string path)
    {
        var text = File.ReadAllText(path);
        return text.TrimStart().StartsWith('{') ? text : Extensions.Base64Decode(text);
    }

    /// <summary>The names of the root objects kept across loads, in the order they were kept.</summary>
    public List<string> KeptObjects() => [.. Runtime.Scenes.PersistentScene.RootObjects.Select(o => o.Name)];

    public static Vector2 Centre(RectTransform rt) => rt.GetScreenRect().Center;

    public void Dispose() => T.Dispose();
}
