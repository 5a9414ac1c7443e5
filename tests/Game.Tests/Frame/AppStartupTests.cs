/*
 * Starts the whole application in a StartupRig and checks what the start leaves behind: profile
 * files, preferences, log lines, managers and the current scene. Tests about a later start create
 * a data folder themselves and run two rigs over it one after the other, so the folder is the only
 * thing that carries state between them. Others damage a file or preference before the start and
 * check how it recovers. AcceptAgreement and AtHome lead a started rig on to the home scene, and a
 * first start needs them in that order.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class AppStartupTests
{
    [Fact]
    public void FirstStart_CreatesAProfile_StoresItsId_WritesItsFile_AndSendsTheStartEvent()
    {
        using var rig = new StartupRig().Started();

        var id = rig.Player.Id;
        // The "D" form is the hyphenated one without braces. The id also names the profile's
        // folder, so its exact form matters.
        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.Equal(id, PlayerPrefsHelper.Load<string>(PlayerPrefsType.ProfileId));
        Assert.True(File.Exists(Path.Combine(rig.T.DataPath, id, "data.mwk")));
        Assert.Contains("Create new Profile", rig.T.Log.Infos);
        Assert.Equal(1, rig.T.Log.Infos.Count(l => l == SimulatedAnalyticsPlatform.DesignLinePrefix + "start_game"));
        Assert.True(rig.App.IsInitialized);
        Assert.Same(rig.Player, ProfileContext.Of(rig.Runtime).Player);
        Assert.Same(rig.App.Services!.AnalyticsService, ProfileContext.Of(rig.Runtime).Analytics);
    }

    [Fact]
    public void FirstAndSecondStart_WriteTheProfileTheReminderScheduleAndEachShopFileAtMostOnce_HoweverManyChangesTheStartMakes()
    {
        // The folder is made by the test and handed to both rigs. It outlives each rig, so the
        // test deletes it itself.
        var data = StartupRig.NewDataFolder();
        try
        {
            foreach (var start in new[] { "first", "second" })
            {
                WriteRecorder files = null!;
                // The recorder is attached before the start-up runs, so writes made during the
                // start itself are counted.
                using var rig = new StartupRig(data, beforeStart: r => files = WriteRecorder.On(r)).Started();

                Assert.True(rig.App.IsInitialized, start);
                Assert.Equal(1, files.Count("data.mwk"));
                // The first start must write each shop file exactly once. The second finds them on
                // disk and may leave them alone, so 0 or 1 is allowed.
                foreach (var side in new[] { "sdo.mwk", "sdt.mwk", "sds.mwk" })
                    Assert.InRange(files.Count(side), start == "first" ? 1 : 0, 1);
                // The start clears the absence reminders and schedules them anew, for later times.
                Assert.Equal(1, files.Count(SimulatedLocalNotifications.FileName));
                // One write is only enough if it comes after the changes, so the text on disk is
                // checked as well as the count.
                Assert.Contains($"\"Id\": \"{rig.Player.Id}\"", StartupRig.ReadDataFile(Path.Combine(data, rig.Player.Id, "data.mwk")));
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void FirstStart_InADataFolderNotMadeYet_FindsNothingToRecover_AndSaysNoError()
    {
        var data = StartupRig.NewDataFolder();
        // A host started by hand (not through the command line) may not have made its folder yet.
        using var rig = new StartupRig(data, beforeStart: _ => Directory.Delete(data, true)).Started();

        Assert.Contains("Create new Profile", rig.T.Log.Infos);
        Assert.Empty(rig.T.Log.Errors);
        Assert.True(File.Exists(Path.Combine(data, rig.Player.Id, "data.mwk")));
    }

    [Fact]
    public void SecondStart_LoadsTheSameProfile_AndSendsNoStartEvent()
    {
        var data = StartupRig.NewDataFolder();
        string id;
        using (var first = new StartupRig(data).Started())
        {
            id = first.Player.Id;
            first.Player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 42);
        }
        try
        {
            using var second = new StartupRig(data).Started();

            Assert.Equal(id, second.Player.Id);
            // A new profile starts with 500 gold, so 500 + 42 shows that the starting sum was
            // stored and was not handed out a second time.
            Assert.Equal(542, second.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
            Assert.DoesNotContain("Create new Profile", second.T.Log.Infos);
            Assert.DoesNotContain(second.T.Log.Infos, l => l.EndsWith("start_game", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void StartUp_CreatesTheManagersInOrder_WithTheWholeStartUpInsideTheFirst()
    {
        using var rig = new StartupRig().Started();

        var kept = rig.KeptObjects();
        var order = new[] { nameof(App), nameof(ProviderManager), nameof(TimeManager), nameof(AudioManager) }.Select(name => kept.IndexOf(name)).ToList();
        // IndexOf gives -1 for a missing name, and a -1 in first place would still count as
        // sorted, so absence is ruled out before the order is compared.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        var log = rig.T.Log.Infos.ToList();
        Assert.True(log.IndexOf("Start Initialize") < log.IndexOf("Debug status False"));
        Assert.True(log.IndexOf("Create new Profile") < log.IndexOf("Initialize live"));
    }

    [Theory]
    [InlineData(false, "Initialize live")]
    [InlineData(true, "Initialize debug")]
    public void StartUp_SwitchesOnTheObjectsOfItsBuildKindOnly(bool debug, string line)
    {
        using var rig = new StartupRig(debug: debug);
        GameObject release = null!;
        GameObject developer = null!;
        // The two lists are filled in the scene, before the component wakes.
        rig.Runtime.Scenes.Register(App.InitializeSceneName, _ =>
        {
            release = new GameObject("Release only");
            developer = new GameObject("Developer only");
            var holder = new GameObject("InitializeSceneController");
            // The component is added while its object is off, so it wakes only at SetActive(true),
            // when both lists are filled.
            holder.SetActive(false);
            var controller = holder.AddComponent<InitializeSceneController>();
            controller.InitializeReleaseObjects.Add(release);
            controller.InitializeDeveloperObjects.Add(developer);
            holder.SetActive(true);
            // Waking switches off the objects of both kinds. Only the start that follows switches
            // one kind on.
            Assert.False(release.ActiveSelf || developer.ActiveSelf);
        });
        rig.Runtime.Scenes.LoadNow(App.InitializeSceneName);

        rig.Started();

        Assert.Contains(line, rig.T.Log.Infos);
        Assert.Equal(!debug, release.ActiveSelf);
        Assert.Equal(debug, developer.ActiveSelf);
    }

    [Fact]
    public void Agreement_IsShownOnAFirstStart_AndNothingMovesUntilItIsAccepted()
    {
        using var rig = new StartupRig().Started();
        // Many frames pass without an answer, so a start that moved on by itself would have
        // changed the scene by now.
        rig.T.Step(120);

        Assert.True(WindowManager.Instance!.IsOpen<WindowAgreement>());
        Assert.Equal(App.InitializeSceneName, rig.CurrentScene);
        Assert.False(rig.App.IsInitializedSceneLoaded);

        rig.AcceptAgreement();
        rig.AtHome();

        Assert.True(PlayerPrefsHelper.IsExist(PlayerPrefsType.Agreement));
        Assert.True(rig.App.IsInitializedSceneLoaded);
        Assert.False(WindowManager.Instance!.IsOpen<WindowAgreement>());
    }

    [Fact]
    public void Agreement_OnceStored_IsNotShownAgain_AndTheGameGoesHome()
    {
        var data = StartupRig.NewDataFolder();
        // The first run stores the acceptance. The second rig shares nothing with it but the data
        // folder, so the answer has to come from there.
        using (var first = new StartupRig(data).Started())
        {
            first.AcceptAgreement();
            first.AtHome();
        }
        try
        {
            using var second = new StartupRig(data).Started();

            Assert.False(WindowManager.Instance!.IsOpen<WindowAgreement>());
            second.AtHome();
            Assert.NotNull(second.Runtime.FindObjectOfType<WindowHome>());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The preference holds JSON, hence the inner quotes. The rows are plain text, a path, a valid
    /// Guid in braces, 36 hex digits without hyphens, which have the right length but not the form,
    /// a number, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("\"not-a-profile\"")]
    [InlineData("\"../../escape\"")]
    [InlineData("\"{6f1d2c3e-8a9b-4c5d-9e0f-1a2b3c4d5e6f}\"")]
    [InlineData("\"6f1d2c3e8a9b4c5d9e0f1a2b3c4d5e6f0000\"")]
    [InlineData("12")]
    [InlineData("not json")]
    public void ProfileIdThatIsNotAGuid_StartsANewProfile(string storedId)
    {
        using var rig = new StartupRig(beforeStart: r => r.Preferences.SetString("ProfileId", storedId));
        rig.T.Log.ExpectError("profile id");

        rig.Started();

        Assert.Contains("Create new Profile", rig.T.Log.Infos);
        Assert.NotEqual(storedId, rig.Player.Id);
        Assert.Equal(rig.Player.Id, PlayerPrefsHelper.Load<string>(PlayerPrefsType.ProfileId));
        // The id is used as a folder name. A single folder means that only the new profile made
        // one and the refused value did not.
        Assert.Single(Directory.GetDirectories(rig.T.DataPath));
    }

    [Theory]
    [InlineData("{ this is not a profile")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"Id\": \"00000000-0000-0000-0000-000000000001\", \"Level\": 3}")]
    [InlineData("{\"Id\": \"@ID\", \"Inventory\": {\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\"}}")]
    public void DamagedProfileFile_IsKeptAside_AndANewProfileIsCreated(string damaged)
    {
        var data = StartupRig.NewDataFolder();
        string oldId;
        using (var first = new StartupRig(data).Started())
        {
            oldId = first.Player.Id;
        }
        var file = Path.Combine(data, oldId, "data.mwk");
        File.WriteAllText(file, damaged.Replace("@ID", oldId, StringComparison.Ordinal));
        try
        {
            using var second = new StartupRig(data);
            second.T.Log.ExpectError("cannot be loaded");
            second.T.Log.ExpectError("not one of the game's stored types");
            // The clock is moved on by an hour. The name of the kept file is built from this time,
            // so it cannot match by way of the first start's time.
            second.Now = StartupRig.Start + 3600;

            second.Started();

            Assert.NotEqual(oldId, second.Player.Id);
            Assert.Contains("Create new Profile", second.T.Log.Infos);
            Assert.False(File.Exists(file));
            var kept = Path.Combine(data, oldId, "data.mwk.bad-" + DateTimeOffset.FromUnixTimeSeconds(second.Now).UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(File.Exists(kept), "the damaged file is kept aside");
            // The file is moved aside with its text unchanged, so what it held can still be
            // examined.
            Assert.Equal(damaged.Replace("@ID", oldId, StringComparison.Ordinal), File.ReadAllText(kept));
            Assert.Contains(second.T.Log.Errors, l => l.Contains("cannot be loaded", StringComparison.Ordinal) && l.Contains("data.mwk.bad-", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void FailedSave_IsLoggedOnce_LeavesTheProfileUsable_AndTheNextSaveRetries()
    {
        using var rig = new StartupRig().Started();
        var folder = Path.Combine(rig.T.DataPath, rig.Player.Id);
        var file = Path.Combine(folder, "data.mwk");
        // A file where the profile's folder should be: every write into the folder fails.
        Directory.Delete(folder, true);
        File.WriteAllText(folder, "in the way");
        rig.T.Log.ExpectError("The profile could not be saved");

        // Two changes make two failing saves, but only one error may be logged; the checks below
        // count it. The wallet itself keeps both changes in memory.
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 10);
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 5);

        Assert.Equal(510, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Single(rig.T.Log.Errors, l => l.StartsWith("The profile could not be saved", StringComparison.Ordinal));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // The next change is what triggers the retry. It writes the whole profile, so the crystals
        // added while saving failed arrive too: gold is 500 + 10 + 1 = 511 and crystals are 15 + 5
        // = 20.
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 1);

        Assert.Contains(rig.T.Log.Infos, l => l.StartsWith("The profile is saved again after", StringComparison.Ordinal));
        Assert.Contains("\"Gold\": 511", StartupRig.ReadDataFile(file));
        Assert.Contains("\"Crystals\": 20", StartupRig.ReadDataFile(file));
    }

    [Fact]
    public void Quit_WritesTheProfile()
    {
        using var rig = new StartupRig().Started();
        var id = rig.Player.Id;
        // A change that does not save by itself.
        rig.Player.Wallet.Currency[ProfilerWalletCurrencyType.KeysRare] = 7;
        // The file still shows the old count, which proves that the direct change was not saved
        // and that the 7 found later was written by Quit.
        Assert.Contains("\"KeysRare\": 0", rig.ProfileText(id));

        rig.Runtime.Quit();

        Assert.Contains("\"KeysRare\": 7", rig.ProfileText(id));
    }

    [Fact]
    public void MainScene_WithoutTheStartUpScene_GoesThroughItFirst()
    {
        using var rig = new StartupRig();
        // Goes straight to the home scene, so the start-up scene has not run when MainScene is
        // called.
        rig.Runtime.Scenes.LoadNow(App.HomeSceneName);
        var app = App.Instance!;

        app.MainScene(false);

        Assert.Contains("load init", rig.T.Log.Infos);
        rig.T.RunUntil(() => rig.CurrentScene == App.InitializeSceneName, "the start-up scene", 300);
        // Reaching the start-up scene is not yet the end of it: the flag stays false until the
        // start has run through.
        Assert.False(app.IsInitializedSceneLoaded);
    }

    [Fact]
    public void ResetScene_BuildsEveryManagerAfresh_AndStartsAgainOnTheSameProfile()
    {
        using var rig = new StartupRig().Started();
        rig.AcceptAgreement();
        rig.AtHome();
        // App.Instance will point to a new object after the reset, so the old one is kept here to
        // tell them apart.
        var app = rig.App;
        var id = rig.Player.Id;

        rig.Runtime.Scenes.LoadAsync(App.ResetSceneName);
        // For a while there may be no application at all, so IsExist is asked before the instances
        // are compared.
        rig.T.RunUntil(() => App.IsExist && !ReferenceEquals(App.Instance, app), "a new application root", 60);
        rig.AtHome();

        Assert.Equal(id, rig.Player.Id);
        // Both starts write to the same log, so two lines mean one full start for each application
        // root.
        Assert.Equal(2, rig.T.Log.Infos.Count(l => l == "Start Initialize"));
    }

    [Fact]
    public void LevelCompletedByTheSavedExperience_IsTakenWhileLoading_WithoutItsWindowOrReward()
    {
        var data = StartupRig.NewDataFolder();
        using (var first = new StartupRig(data).Started())
        {
            first.AcceptAgreement();
            first.AtHome();
            // Experience past the first level's need, written without passing through the level-up.
            var text = first.ProfileText().Replace("\"Experience\": 0", "\"Experience\": 100", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(data, first.Player.Id, "data.mwk"), text);
        }
        try
        {
            var windows = new RecordingWindows();
            using var second = new StartupRig(data, r => ProfileContext.Of(r).Windows = windows);
            // The numbers belong together: level 0 needs 80 experience, so 100 completes it once
            // and leaves 100 - 80 = 20 at level 1.
            second.T.Log.ExpectError("The saved player Experience 100 completes levels past 0; the level is set to 1 with 20 experience, without the level-up rewards.");
            second.Started();

            Assert.Equal(1, second.Player.Level);

            second.AtHome();

            // Checked only after the home scene is reached, so that a level-up window held back
            // until then would be caught as well.
            Assert.Empty(windows.LevelUps);
            Assert.Equal(20, second.Player.Experience);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Takes the place of the profile's windows and notes only level-ups. The other calls do
    /// nothing and no callback is invoked, so a flow that waits for a window to close would not go
    /// on under it.
    /// </summary>
    private sealed class RecordingWindows : IProfileWindows
    {
        public List<int> LevelUps { get; } = [];

        public bool IsWindowHomeIsUpper => false;

        public void ShowLevelUp(int oldLevel, Action? onClose) => LevelUps.Add(oldLevel);

        public void ShowShopReward(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy, Action? onClose)
        {
        }

        public void ShowDailyRewardTake(List<Static.ItemContainer> freeItems, List<Static.CurrencyContainer> freeCurrencies, List<Static.FeatureContainer> freeFeatures, int freeEnergy, List<Static.ItemContainer> extraItems, List<Static.CurrencyContainer> extraCurrencies, List<Static.FeatureContainer> extraFeatures, int extraEnergy, Action freeAction, Action<bool> extraAction)
        {
        }

        public void ShowChestItemsReward(Static.Chest chest, Static.ChestRewardContainer reward)
        {
        }

        public void ShowSpecialOffer(List<Core.ShopOffer> offers, bool lookAllMode)
        {
        }

        public void ShowSpecialOffer(Core.ShopOffer offer)
        {
        }

        public void ShowSpecialOfferBonus(Core.ShopOffer offer)
        {
        }
    }
}
