using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The root of the running game and its composition root: creating it runs the whole start-up
/// (<see cref="Initialize"/>), which builds the profile (<see cref="Player"/>), the service adapters
/// (<see cref="Services"/>) and the plain controllers (<see cref="Controllers"/>) into the runtime's
/// <see cref="GameContext"/>. It owns the profile: a replaced profile, and the profile of a destroyed
/// root, releases everything it subscribed. Afterwards the profile is written whole by
/// <see cref="Save"/> after every change, and on quit. Main thread only.
/// </summary>
public sealed partial class App : Singleton<App>
{
    /// <summary>The storage key of the profile file.</summary>
    public const string ProfileFileName = "data";

    // How the profile file's fields are named in the log when one cannot be read.
    private const string ProfileFields = "profile";

    /// <summary>The scene that holds the start-up component.</summary>
    public const string InitializeSceneName = "initializescene";

    /// <summary>The meta-game scene.</summary>
    public const string HomeSceneName = "home";

    /// <summary>The localization key of the pop-up that says the profile could not be written.</summary>
    public const string SaveFailedKey = "window_alert_save_failed";

    private readonly List<int> _pendingLevelUps = [];
    private JsonDiskStorageService _jsonService = null!;
    private int _failedSaves;

    // A profile file of a newer format than this build writes: copied aside before the first save over it.
    private (string Path, int Version)? _newerFormat;
    private bool _saveFailedShown;
    private bool _saveFailedPending;

    // The profile file read ahead by the start-up, until its load takes it.
    private JsonDiskStorageService.ReadAhead<Dto.Player>? _profileAhead;

    // While the start-up builds the profile, each of its many changes asks for a save: they are
    // written once, when it is built. A start killed before then leaves the last whole save.
    private bool _holdingSaves;
    private bool _saveHeld;

    /// <summary>The loaded or new profile; null until start-up has loaded or created it.</summary>
    public Core.Player? Player { get; private set; }

    /// <summary>The service adapters; null until start-up has created them.</summary>
    public Services? Services => Context.Services;

    /// <summary>Badges, tutorial and notification scheduling; null until start-up has created them.</summary>
    public Controllers? Controllers => Context.Controllers;

    public PlatformType CurrentPlatform { get; private set; }

    /// <summary>Set once the start-up scene has handed over to the first real scene.</summary>
    public bool IsInitializedSceneLoaded { get; private set; }

    /// <summary>Set at the end of a start-up that found the stage tables.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The one line that says why the start-up stopped before it had a profile (a profile file that is
    /// there but cannot be read); null when it did not stop. Nothing was written then.
    /// </summary>
    public string? StartupFailure { get; private set; }

    /// <summary>
    /// A debug build: started with --debug, or carrying no version stamp. It selects the developer
    /// objects of the start-up scene and plain (not Base64) data files.
    /// </summary>
    public bool IsDebug => FileDataHelper.IsDebug(Runtime.App);

    /// <summary>
    /// The whole start-up, in order: platform and language, the settings (which load the static data),
    /// the profile loaded, recovered or created, the services, the profile's initialisation, the
    /// controllers, the profile's late initialisation, and the start event of a new player. Tables that
    /// did not load or break a content rule, and a profile file that is there but cannot be read, stop
    /// it (<see cref="StartupFailure"/>) before anything is written. The profile is written once, when
    /// it is built, however many changes the start made to it.
    /// </summary>
    public void Initialize()
    {
        Log.Info("Debug status " + (IsDebug ? "True" : "False"));
        // The preferences hold the profile id, the interrupted run and the choices made: a file the disk
        // would not give may be intact, so nothing may start over it.
        if (Runtime.Preferences.ReadFailure is { } unreadable)
        {
            StartupFailure = $"The preferences file \"{Runtime.Preferences.FilePath}\" cannot be read: {unreadable.TrimEnd('.')}. Nothing was changed; make the file readable and start again.";
            Log.Error(StartupFailure);
            return;
        }
        CurrentPlatform = PlatformType.All;
        // The profile is read and parsed on a worker while the tables load; it needs none of them. The
        // language and the profile are stored through the JSON library next, which another worker prepares.
        Extensions.PrepareJsonAhead();
        _profileAhead = StartProfileReadAhead();
        // Tables that did not load, or that break the content rules, stop the start before anything is read or written.
        if (ProviderManager.Instance is not { } providers || !providers.CheckContent())
        {
            StartupFailure = "The game data could not be loaded: " + (ProviderManager.Instance?.LoadError?.Message ?? "no load was made.");
            return;
        }
        _holdingSaves = true;
        _saveHeld = false;
        try
        {
            // The preferences too: the start sets, removes and sets again several of them, the language first.
            using (Runtime.Preferences.HoldSaves())
            {
                CheckLanguage();
                StartProfile();
            }
        }
        finally
        {
            _holdingSaves = false;
        }
        if (_saveHeld && StartupFailure is null)
            Save();
        if (StartupFailure is null)
            providers.RecordChecked();
    }

    private void StartProfile()
    {
        // The first screen after the start lays out text: its font is read meanwhile.
        Runtime.Ui.PrepareTextMetrics();
        PrepareClockAhead();
        StartSideReads();
        try
        {
            BuildProfile();
        }
        finally
        {
            // What the start did not take may be out of date by the next read.
            Context.ReadAheads.Clear();
        }
    }

    // The profile's other files and the reminders' schedule are read and parsed on workers while the
    // profile is built and its services made, each read first by the store that takes it. A profile
    // that does not load leaves them to be dropped unread.
    private void StartSideReads()
    {
        var reads = Context.ReadAheads;
        SimulatedLocalNotifications.StartReadAhead(reads, Runtime.App.PersistentDataPath);
        if (QuietProfileId() is not { } id)
            return;
        reads.Add(_jsonService.StartReadAhead<List<Dto.ShopOffer?>>(id, Shop.OffersFileName, null, prepareWrite: true));
        reads.Add(_jsonService.StartReadAhead<List<Dto.ShopTrigger?>>(id, Shop.TriggersFileName, null, prepareWrite: true));
        reads.Add(_jsonService.StartReadAhead<List<Dto.ShopSubscription?>>(id, Shop.SubscriptionsFileName, null, prepareWrite: true));
        if (IsDebug)
            reads.Add(_jsonService.StartReadAhead<AnalyticsEmptyServiceAdapter.AnalyticsData>(id, AnalyticsEmptyServiceAdapter.CountersFileName, null, prepareWrite: true));
        else
            reads.Add(_jsonService.StartReadAhead<AnalyticsServiceAdapter.AnalyticsData>(id, AnalyticsServiceAdapter.CountersFileName, null, prepareWrite: true));
        reads.Add(_jsonService.StartReadAhead<List<NotificationController.Notification>>(id, NotificationController.FileName, null, prepareWrite: true));
    }

    // The reminders' first local time reads the machine's time zone: paid on a worker while the profile
    // is built. Nothing is kept.
    private static void PrepareClockAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ => _ = DateTime.UtcNow.ToLocalTime(), null);

    // The stored profile id without a word in the log: the profile's load reads it again and says what is wrong with it.
    private static string? QuietProfileId()
    {
        try
        {
            var id = PlayerPrefsHelper.LoadDefault(PlayerPrefsType.ProfileId, "");
            return JsonDiskStorageService.IsProfileId(id) ? id : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private void BuildProfile()
    {
        var settings = SettingsProvider.Instance.Settings;
        var isNewPlayer = false;
        if (!LoadProfile(settings))
        {
            if (StartupFailure is not null)
                return;
            var recovered = RecoverProfile(settings);
            if (StartupFailure is not null)
                return;
            if (!recovered)
            {
                CreateProfile(settings);
                isNewPlayer = true;
            }
        }
        var player = Player!;
        var services = Context.Services = new Services(Runtime, Transform, IsDebug);
        // The shop's side files and the reminders as the profile: the start's many changes are written once, at its end.
        using (player.Shop.HoldSaves())
        using (services.LocalNotifications.HoldWrites())
        {
            ConnectProfile();
            player.Initialize(settings, isNewPlayer);
            services.Initialize(player);
            Context.Controllers = new Controllers(services, () => Context.Profile.Player, Runtime);
            Context.Controllers.Initialize(player);
            InAppPurchaseManager.Instance?.Initialize();
            var social = SimulatedSocialPlatform.Of(Runtime);
            if (!social.IsInitialized)
                social.Initialize();
            player.LateInitialize();
        }
        InitializeDone();
        PlayerPrefsHelper.Remove(PlayerPrefsType.AbilitieBersekTime);
        PlayerPrefsHelper.Remove(PlayerPrefsType.AbilitieBersekTimeCount);
        if (isNewPlayer)
            services.AnalyticsService.StartGame();
    }

    /// <summary>
    /// Loads the profile named by the preference <see cref="PlayerPrefsType.ProfileId"/> from its file
    /// "data". False when there is no usable id, no file, or a file that cannot be loaded; a damaged
    /// file is kept aside, never deleted. A file that is there but cannot be read (a disk or permission
    /// error) is left as it is and sets <see cref="StartupFailure"/>: the profile may be intact.
    /// </summary>
    public bool LoadProfile(Static.Settings settings)
    {
        var id = ReadProfileId();
        if (id is null)
            return false;
        _jsonService.SetSubFolder(id);
        var file = _jsonService.Read(ProfileFileName, ProfileFields, _profileAhead);
        _profileAhead = null;
        switch (file.State)
        {
            case StoredFileState.Missing:
                // A first save killed before its rename leaves only temporary files behind.
                _jsonService.CleanLeftovers();
                return false;
            case StoredFileState.Unreadable:
                StopStart(file);
                return false;
            case StoredFileState.Damaged or StoredFileState.ForeignType:
                KeepDamagedProfile(id, "it could not be read as a profile");
                return false;
        }
        var record = file.Value;
        if (record is null)
        {
            KeepDamagedProfile(id, "it could not be read as a profile");
            return false;
        }
        if (record.Id != id)
        {
            // Saves go to the folder of the record's id: loading another id would strand the progress.
            KeepDamagedProfile(id, $"it holds the profile id \"{Extensions.ToPrintable(record.Id ?? "")}\" instead of its folder's");
            return false;
        }
        if (Build(record, settings) is { } failure)
        {
            KeepDamagedProfile(id, "building the profile failed: " + failure);
            return false;
        }
        NoteNewerFormat(file.Path, record, settings);
        return true;
    }

    private void NoteNewerFormat(string path, Dto.Player record, Static.Settings settings) =>
        _newerFormat = record.AccountVersion > settings.AccountVersion ? (path, record.AccountVersion) : null;

    /// <summary>Keeps a copy of a newer-format profile file before this build writes its own format over it; throws when it cannot.</summary>
    private void KeepNewerFormat()
    {
        if (_newerFormat is not { } newer)
            return;
        if (File.Exists(newer.Path))
        {
            var copy = JsonDiskStorageService.CopyName(newer.Path, "newer", Context.WallClock.UtcNow);
            Context.Files.WriteAllText(copy, Context.Files.ReadAllText(newer.Path));
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"The profile file \"{newer.Path}\" is of format {newer.Version}, newer than this version of the game writes ({SettingsProvider.Instance.Settings.AccountVersion}); it is kept as \"{Path.GetFileName(copy)}\" before it is saved in this version's format."));
        }
        _newerFormat = null;
    }

    /// <summary>
    /// With no usable profile id left (none stored, damaged preferences, an id of no profile), loads the
    /// profile saved last among the profile folders of the data folder and stores its id, so an intact
    /// profile is never orphaned. False when no folder holds a profile that loads; a profile file met on
    /// the way that cannot be read stops the start-up as for the stored id.
    /// </summary>
    private bool RecoverProfile(Static.Settings settings)
    {
        var root = Runtime.App.PersistentDataPath;
        // A data folder nothing has been written to yet holds no profile to recover.
        if (!Directory.Exists(root))
            return false;
        List<(string Id, DateTime Saved)> found;
        try
        {
            found = [.. Directory.EnumerateDirectories(root)
                .Select(Path.GetFileName)
                .Where(JsonDiskStorageService.IsProfileId)
                .Select(id => (Id: id!, File: Path.Combine(root, id!, ProfileFileName + JsonDiskStorageService.EncodeFilePrefix)))
                .Where(c => File.Exists(c.File))
                .Select(c => (c.Id, Saved: File.GetLastWriteTimeUtc(c.File)))
                .OrderByDescending(c => c.Saved)
                .ThenBy(c => c.Id, StringComparer.Ordinal)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder \"{root}\" cannot be searched for a saved profile: {Extensions.ToPrintable(ex.Message)}");
            return false;
        }
        foreach (var (id, saved) in found)
        {
            _jsonService.SetSubFolder(id);
            var file = _jsonService.Read<Dto.Player>(ProfileFileName, ProfileFields);
            if (file.State == StoredFileState.Unreadable)
            {
                // It may be the very profile whose id was lost: loading an older one would orphan it.
                StopStart(file);
                return false;
            }
            if (file is not { IsLoaded: true, Value: { } record } || record.Id != id)
            {
                Log.Info($"The profile folder \"{id}\" holds no profile that loads; it is left as it is.");
                continue;
            }
            if (Build(record, settings) is { } failure)
            {
                Log.Info($"The profile in \"{id}\" cannot be built: {failure}; it is left as it is.");
                continue;
            }
            NoteNewerFormat(file.Path, record, settings);
            PlayerPrefsHelper.Save(PlayerPrefsType.ProfileId, id);
            Log.Info($"No usable profile id was stored; the profile saved last, {id} (saved {saved.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)}), is loaded.");
            return true;
        }
        return false;
    }

    /// <summary>Stops the start-up on a profile file the disk would not give: it may be intact, so nothing may replace it.</summary>
    private void StopStart(StoredFile<Dto.Player> file)
    {
        StartupFailure = $"The profile file \"{file.Path}\" cannot be read: {(file.Reason ?? "").TrimEnd('.')}. Nothing was changed; make the file readable and start again.";
        Log.Error(StartupFailure);
    }

    /// <summary>Makes the record the root's profile; the reason when building it failed (nothing replaced then).</summary>
    private string? Build(Dto.Player record, Static.Settings settings)
    {
        try
        {
            Replace(new Core.Player(record, settings));
            return null;
        }
        catch (Exception ex)
        {
            Log.Error("Cant load profile ");
            Log.Error(ex.ToString());
            Context.Profile.Player = null;
            return ex.Message;
        }
    }

    /// <summary>
    /// Replaces the profile with a new one: the run state and every preference but the language go, the
    /// old profile releases everything it subscribed (nothing of it is written afterwards), the new id
    /// is stored and the profile saved.
    /// </summary>
    public void CreateProfile(Static.Settings settings)
    {
        ClearGameData();
        // The language was chosen (or given by the system) before any profile and belongs to none.
        PlayerPrefsHelper.ClearAllBut(PlayerPrefsType.Language);
        Replace(null);
        var player = new Core.Player(settings);
        Replace(player);
        ConnectProfile();
        PlayerPrefsHelper.Save(PlayerPrefsType.ProfileId, player.Id);
        Save();
        Log.Info("Create new Profile");
    }

    /// <summary>Drops the run in progress: the profile is saved, then the run's preference and its in-memory copy are removed.</summary>
    public void ClearGameData()
    {
        Save();
        PlayerPrefsHelper.Remove(PlayerPrefsType.GameData);
        Services?.RuntimeStorage.Remove(Dto.GameData.StorageKey);
    }

    /// <summary>
    /// Writes the whole profile to its file "data" and mirrors the run in progress into the preferences
    /// (or removes the preference when the run is not worth continuing). A failed write is logged and
    /// leaves the profile in memory as it is; the next save tries again.
    /// </summary>
    public void Save()
    {
        var player = Player;
        if (player is null)
            return;
        if (_holdingSaves)
        {
            _saveHeld = true;
            return;
        }
        WriteProfile(player);
        if (Services is { } services && services.RuntimeStorage.IsDataExists(Dto.GameData.StorageKey))
            services.RuntimeStorage.Load<Dto.GameData>(Dto.GameData.StorageKey)?.MirrorToPreferences();
    }

    /// <summary>Marks the start-up done when the stage tables are there; otherwise reports "Data Error" and goes on.</summary>
    public void InitializeDone()
    {
        if (StageProvider.Instance.ItemList is not null && StageLevelProvider.Instance.ItemList.Count > 0)
        {
            IsInitialized = true;
            return;
        }
        Log.Error("Data Error");
        // Only an overlay made already hears it: the start-up must not make the manager early.
        if (DeveloperManager.IsExist)
            DeveloperManager.Instance?.DeveloperController?.Console("Data Error");
    }

    /// <summary>Sets the language: the stored choice, or the system language stored as the choice.</summary>
    public void CheckLanguage()
    {
        SystemLanguage language;
        if (PlayerPrefsHelper.IsExist(PlayerPrefsType.Language))
        {
            language = ReadStoredLanguage();
        }
        else
        {
            language = LocalizationHelper.GetSystemLanguage();
            PlayerPrefsHelper.Save(PlayerPrefsType.Language, language);
        }
        LocalizationHelper.Language = language;
    }

    /// <summary>
    /// Goes on to the first real scene. Called with true by the start-up scene; with false from
    /// elsewhere, which sends a game started in another scene through the start-up scene first.
    /// </summary>
    public void MainScene(bool loadFromInitialize)
    {
        if (loadFromInitialize)
        {
            IsInitializedSceneLoaded = true;
        }
        else if (!IsInitializedSceneLoaded)
        {
            Log.Info("load init");
            LoadScene(InitializeSceneName);
            return;
        }
        if (!StartsTutorialBattle || TutorialController.Of(Runtime).IsStepComplete(TutorialStepType.TutorialScene)
            || !StageLevelProvider.Instance.GetItemsByStageAndCategory(StageType.Tutorial, 0, StageLevelCategory.Original).Any())
        {
            LoadScene(HomeSceneName);
            return;
        }
        var level = Player?.Progress.GetLastCompletedLevelNumber(StageType.Tutorial) ?? 0;
        // A tutorial level that cannot load leaves the player at home rather than on the start-up screen.
        StartBattleScene(() => LoadScene(HomeSceneName), null, StageType.Tutorial, 0, level, null);
    }

    /// <summary>
    /// Shows the profile's level-up window, or keeps it until the first real scene is on screen: a
    /// profile that levels up while it loads must not open a window over the start-up.
    /// </summary>
    internal void ShowLevelUp(int oldLevel)
    {
        if (!IsInitializedSceneLoaded || IsSceneLoading())
        {
            _pendingLevelUps.Add(oldLevel);
            return;
        }
        Context.Profile.Windows.ShowLevelUp(oldLevel, null);
    }

    protected override void OnAwaken()
    {
        _jsonService = new JsonDiskStorageService(Runtime.App, "", files: Context.Files);
        Context.SaveHook.OnSave = Save;
        Initialize();
        SubscribeScenes();
        AudioManager.Instance?.Touch();
        DeveloperManager.Instance?.Touch();
    }

    protected override void OnQuit()
    {
        Save();
        Controllers?.NotificationController.Flush();
    }

    private GameContext Context => GameContext.Of(Runtime);

    /// <summary>Makes <paramref name="player"/> the root's profile; the one it replaces releases its subscriptions.</summary>
    private void Replace(Core.Player? player)
    {
        var old = Player;
        Player = player;
        if (old is null || ReferenceEquals(old, player))
            return;
        old.Release();
        if (ReferenceEquals(Context.Profile.Player, old))
            Context.Profile.Player = player;
    }

    private void ConnectProfile()
    {
        var context = Context.Profile;
        context.Player = Player;
        context.Platform = CurrentPlatform;
        if (Services is not null)
        {
            context.Analytics = Services.AnalyticsService;
            context.Advertisement = Services.AdvertisementService;
            context.Store = InAppPurchaseManager.Instance;
        }
    }

    private void WriteProfile(Core.Player player)
    {
        try
        {
            _jsonService.SetSubFolder(player.Id);
            KeepNewerFormat();
            _jsonService.Save(ProfileFileName, new Dto.Player(player));
        }
        catch (Exception ex)
        {
            // Every change saves, so a full disk would repeat the same line; the first one says why.
            if (_failedSaves++ == 0)
            {
                Log.Error($"The profile could not be saved ({ex.GetType().Name}: {Extensions.ToPrintable(ex.Message)}); it stays in memory and the next change saves again.");
                TellSaveFailed();
            }
            return;
        }
        if (_failedSaves > 0)
        {
            Log.Info($"The profile is saved again after {_failedSaves.ToString(CultureInfo.InvariantCulture)} failed saves.");
            _failedSaves = 0;
            _saveFailedShown = false;
            _saveFailedPending = false;
        }
    }

    /// <summary>
    /// Tells the player once that progress is not being kept, until a save succeeds again; during the
    /// start-up the pop-up waits for the first real scene, as the level-up does.
    /// </summary>
    private void TellSaveFailed()
    {
        if (_saveFailedShown)
            return;
        if (!IsInitializedSceneLoaded || IsSceneLoading())
        {
            _saveFailedPending = true;
            return;
        }
        _saveFailedPending = false;
        var window = Context.Windows?.Show<WindowAlert>();
        if (window is null)
            return;
        window.Initialize(SaveFailedKey);
        _saveFailedShown = true;
    }

    // The stored id without a word in the log: the load reads it again and says what is wrong with it.
    // A plain id is read without the JSON library: its first use costs several milliseconds, which the
    // worker then pays beside the tables' import instead of the main thread before it.
    private JsonDiskStorageService.ReadAhead<Dto.Player>? StartProfileReadAhead()
    {
        try
        {
            var id = PlayerPrefsHelper.PlainString(PlayerPrefsType.ProfileId) is { } plain && JsonDiskStorageService.IsProfileId(plain)
                ? plain
                : PlayerPrefsHelper.LoadDefault(PlayerPrefsType.ProfileId, "");
            return string.IsNullOrEmpty(id) ? null : _jsonService.StartReadAhead<Dto.Player>(id, ProfileFileName, ProfileFields);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The stored profile id when it is a profile id (a 36-character GUID); anything else means no profile.</summary>
    private static string? ReadProfileId()
    {
        string? id;
        try
        {
            id = PlayerPrefsHelper.LoadDefault(PlayerPrefsType.ProfileId, "");
        }
        catch (Exception ex)
        {
            Log.Error("The stored profile id cannot be read (" + Extensions.ToPrintable(ex.Message) + "); it is not used.");
            return null;
        }
        if (string.IsNullOrEmpty(id))
        {
            // Preferences hold numbers too; one where the id's text should be is read as no text at all.
            if (PlayerPrefsHelper.IsExist(PlayerPrefsType.ProfileId) && !PlayerPrefsHelper.IsText(PlayerPrefsType.ProfileId))
                Log.Error("The stored profile id is a number, not a profile id's text; it is not used.");
            return null;
        }
        if (!JsonDiskStorageService.IsProfileId(id))
        {
            Log.Error($"The stored profile id \"{Extensions.ToPrintable(id)}\" is not a profile id; it is not used.");
            return null;
        }
        return id;
    }

    private static SystemLanguage ReadStoredLanguage()
    {
        try
        {
            // Only the languages the texts exist in can be current.
            return LocalizationHelper.ReadStoredLanguage();
        }
        catch (Exception ex)
        {
            Log.Error("The stored language cannot be read (" + ex.Message + "); the system language is used.");
            var language = LocalizationHelper.GetSystemLanguage();
            PlayerPrefsHelper.Save(PlayerPrefsType.Language, language);
            return language;
        }
    }

    /// <summary>Renames the profile file "data.mwk" of the folder to "data.mwk.bad-&lt;UTC time&gt;" and says why.</summary>
    private void KeepDamagedProfile(string id, string reason)
    {
        _jsonService.SetSubFolder(id);
        var path = _jsonService.GetFilePath(ProfileFileName);
        try
        {
            var kept = _jsonService.KeepAside(ProfileFileName, Context.WallClock.UtcNow);
            Log.Error($"The profile file \"{path}\" cannot be loaded: {reason}. It is kept as \"{kept}\".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The profile file \"{path}\" cannot be loaded: {reason}. It stays where it is ({Extensions.ToPrintable(ex.Message)}).");
        }
    }
}
