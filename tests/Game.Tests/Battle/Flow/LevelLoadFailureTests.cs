/*
 * Starts levels whose scene document has been broken on disk and checks that energy, the saved run
 * and the current scene come out unharmed. Damage must run first in a test: it builds a content
 * folder of links to the shipped content, with one scene document replaced or left out. The level
 * is then reached by a headless launch, by the home screen's Play button or by continuing a saved
 * run. Both temporary folders belong to one test instance and go away in Dispose.
 */
using System.Text;
using Duskwater.Testing;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>A level whose document cannot be loaded charges nothing, records no run, says so and leaves the player at home.</summary>
public sealed class LevelLoadFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, and the random name keeps their folders
    /// apart.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "marrowick-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose()
    {
        // Recursive deletion removes the symbolic links themselves, not what they point at, so the
        // shipped content survives. It throws when the folder is missing, so a test here has to
        // call Damage, which creates it.
        Directory.Delete(_content, true);
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// These labels are keys into the switches in Damage; a label with no case there ends in an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Documents => new()
    {
        "truncated", "empty", "random bytes", "[]", "\"objects\": \"x\"", "unknown component type", "layout with ../", "position 1e308", "50 MB", "missing",
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void ABattleLaunch_OfADamagedLevel_ExitsWith2_ChargingAndRecordingNothing(string damage)
    {
        Damage("stage_1_0", damage);
        File.WriteAllText(TimeServerSettings.PathIn(_data), "[]");

        // The stage and level arguments 1 and 0 must name the scene damaged above, stage_1_0.
        var exit = Program.RunHeadless(LaunchOptions.Parse(["--headless", "--debug", "--battle", "Usual", "1", "0", "--frames", "30"], out _)!, _data, _content);

        Assert.Equal(Program.StartFailedExitCode, exit);
        // Single also fails the test when there is no profile file, or more than one, anywhere
        // under the data folder.
        var profile = JObject.Parse(File.ReadAllText(Directory.GetFiles(_data, "data.mwk", SearchOption.AllDirectories).Single()));
        Assert.Equal(20, (int)profile["Timer"]!["TimeCounters"]!["energy"]!["Current"]!);
        // A missing key reads as null, so this proves that no run was written to the preferences.
        Assert.Null(JObject.Parse(File.ReadAllText(Path.Combine(_data, "preferences.json")))["GameData"]);
    }

    [Fact]
    public void Play_TappedOnADamagedLevel_KeepsTheEnergy_SavesNoRun_ShowsTheAlert_AndStaysHome()
    {
        Damage("stage_0_0", "truncated");
        using var rig = new StartupRig(contentRoot: _content).Started();
        StartupRig.SkipHomeTutorial(rig.Runtime);
        rig.AcceptAgreement();
        rig.AtHome();
        rig.T.RunUntil(() => WindowManager.Instance!.IsOpen<WindowHome>(), "the home window", 120);
        rig.T.Step(2);
        // Offers are closed one at a time with a step between them, and the limit of 8 keeps a
        // window that won't close from hanging the test.
        for (var i = 0; i < 8 && WindowManager.Instance!.Get<WindowSpecialOffer>() is { } offer; i++)
        {
            offer.Close();
            rig.T.Step();
        }
        var stage = WindowManager.Instance!.Get<WindowHome>()!.Stage;
        stage.CheckTutor();
        // Taken before the tap, so the later comparison shows that the failed start left the
        // energy as it was.
        var energy = rig.Player.Energy.Counter!.Current;
        rig.T.Log.ExpectError("Scene 'stage_0_0'");
        rig.T.Log.ExpectError("The level \"stage_0_0\" could not be loaded.");
        rig.T.Log.ExpectError("failed start: the level could not start");

        rig.Runtime.Ui.UpdateCanvases();
        rig.Tap(stage.PlayButton);
        rig.T.Step(60);

        Assert.Equal(energy, rig.Player.Energy.Counter.Current);
        // The run is checked in two places, through GameData and in the stored preferences,
        // because either could bring it back later.
        Assert.Null(Dto.GameData.Get());
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
        Assert.Equal("The level could not be loaded", WindowManager.Instance.Get<WindowAlert>()!.Title.Text);
        Assert.Equal(App.HomeSceneName, rig.CurrentScene);
        Assert.False(SceneManager.Instance!.IsLoading);
    }

    [Fact]
    public void ContinuingARunWhoseLevelWasDamaged_DropsTheRun_AndGoesOnWithTheAlert()
    {
        Damage("stage_0_2", "empty");
        using var rig = new StartupRig(contentRoot: _content).Started();
        var run = new Dto.GameData("stage_0", 2, 11);
        run.SetHealth(80);
        run.SetStartLevel();
        run.Save();
        // Save has stored the run; taking the copy out of runtime storage makes the continue work
        // from the stored one, as after a restart.
        GameContext.Current.Services!.RuntimeStorage.Remove(Dto.GameData.StorageKey);
        var (done, inter) = (0, 0);
        rig.T.Log.ExpectError("Scene 'stage_0_2'");
        rig.T.Log.ExpectError("The level \"stage_0_2\" could not be loaded.");
        rig.T.Log.ExpectError("Error Continue");

        rig.App.InitializeSaveGame(() => done++, () => inter++);
        rig.T.Tap(WindowManager.Instance!.Get<WindowConfirm>()!.FindButton("Ok"));

        // The second callback ran once and the first not at all, so the failed continue took a
        // single way on.
        Assert.Equal((0, 1), (done, inter));
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
        Assert.Null(Dto.GameData.Get());
        Assert.NotNull(WindowManager.Instance.Get<WindowAlert>());
        Assert.False(SceneManager.Instance!.IsLoading);
    }

    /// <summary>The shipped content, linked, with one level document replaced by a damaged one.</summary>
    private void Damage(string scene, string damage)
    {
        Directory.CreateDirectory(_content);
        foreach (var entry in Directory.GetFileSystemEntries(TestRuntime.ContentRoot))
        {
            var target = Path.Combine(_content, Path.GetFileName(entry));
            // Scenes has to be a real folder. If it were a link, the damaged document would be
            // written into the shipped content.
            if (Path.GetFileName(entry) == "Scenes")
                Directory.CreateDirectory(target);
            else if (Directory.Exists(entry))
                Directory.CreateSymbolicLink(target, entry);
            else
                File.CreateSymbolicLink(target, entry);
        }
        var scenes = Path.Combine(TestRuntime.ContentRoot, "Scenes");
        foreach (var entry in Directory.GetFileSystemEntries(scenes))
        {
            // No link is made for the damaged scene, because writing through a link would
            // overwrite the shipped document. It also leaves the path empty for the "missing"
            // case.
            if (Path.GetFileName(entry) == scene + ".json")
                continue;
            var target = Path.Combine(_content, "Scenes", Path.GetFileName(entry));
            if (Directory.Exists(entry))
                Directory.CreateSymbolicLink(target, entry);
            else
                File.CreateSymbolicLink(target, entry);
        }
        var shipped = File.ReadAllText(Path.Combine(scenes, scene + ".json"));
        var path = Path.Combine(_content, "Scenes", scene + ".json");
        switch (damage)
        {
            case "truncated":
                // Keeps the first half of the text, rounded down: 1001 characters become 500,
                // which cuts the JSON off before its end.
                File.WriteAllText(path, shipped[..(shipped.Length / 2)]);
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "random bytes":
                var bytes = new byte[4096];
                // The fixed seed yields the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            // Nothing is written, and the loop above made no link, so the document does not exist.
            case "missing":
                break;
            case "50 MB":
                // The padding is 52,428,800 spaces inside an empty array: valid JSON that is
                // damaged by its size alone.
                File.WriteAllText(path, "{\"objects\": [" + new string(' ', 50 * 1024 * 1024) + "]}");
                break;
            default:
                // Encoding.UTF8 puts a byte order mark in front of the text, unlike the calls
                // above that pass no encoding.
                File.WriteAllText(path, damage switch
                {
                    "[]" => "[]",
                    "\"objects\": \"x\"" => "{\"objects\": \"x\"}",
                    "unknown component type" => "{\"objects\": [{\"name\": \"a\", \"components\": [{\"type\": \"System.Diagnostics.Process\"}]}]}",
                    "layout with ../" => "{\"layout\": \"../Scenes/stage_0_1\", \"objects\": []}",
                    "position 1e308" => "{\"objects\": [{\"name\": \"a\", \"transform\": {\"position\": [1e308, 0, 0]}}]}",
                    _ => throw new ArgumentException(damage),
                }, Encoding.UTF8);
                break;
        }
    }
}
