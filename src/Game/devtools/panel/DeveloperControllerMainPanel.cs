/*
 * Builds the root of a debug menu and answers single-key shortcuts. Initialize keeps the overlay
 * controller and, if the console is already on, calls Fill, which makes the shared inputs first
 * and the root column after them. A section's contents are made when its button's callback runs,
 * by which time the input fields are set. Update is independent of all this and never touches the
 * controller, so the keys work with an empty panel. Player, battle controller and ad service are
 * looked up again at each use, so none is kept beyond the scene or app state it came from.
 */
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The developer overlay's content for one scene. While the console is on it fills the left panel: the
/// shared inputs the sections read, and the root column of ad and section buttons. Whatever the
/// console, it watches the hot keys T, V, Q, W and E each frame. Debug builds only; main thread only.
/// </summary>
public sealed partial class DeveloperControllerMainPanel : Component
{
    public const string HealAbilityId = "ability_unit_angle_heal";
    public const string PlayerUnitId = "unit_player_1";
    public const string ScreenshotFolder = "screenshots";

    /// <summary>
    /// Null until Initialize has run; Fill does nothing while it is null.
    /// </summary>
    private DeveloperController? _controller;

    /// <summary>
    /// These controls are null, despite their types, until the first Fill, and each further Fill
    /// puts new ones in their place. Read the field when the value is needed rather than keeping a
    /// control from an earlier fill.
    /// </summary>
    internal DeveloperControlPanelDropDownItem currencyDropDown = null!;
    internal DeveloperControlPanelInputField itemAddCardCount = null!;
    internal DeveloperControlPanelInputField playerLayer = null!;
    internal DeveloperControlPanelInputField physUpdateRatio = null!;
    internal DeveloperControlPanelDropDownItem itemsDropDown = null!;
    internal DeveloperControlPanelDropDownItem dataBasesDropDown = null!;
    internal DeveloperControlPanelInputField setLevelInputField = null!;
    internal DeveloperControlPanelInputField currencyInputField = null!;
    internal DeveloperControlPanelInputField maxYAxisStairStart = null!;
    internal DeveloperControlPanelInputField maxYAxisStairEnd = null!;
    internal DeveloperControlPanelInputField yAxisJump = null!;
    internal DeveloperControlPanelInputField xAxisReflectJump = null!;
    internal DeveloperControlPanelInputField yAxisReflectJump = null!;
    internal DeveloperControlPanelInputField jumpPowerInputField = null!;
    internal DeveloperControlPanelInputField playerGravityField = null!;
    internal DeveloperControlPanelInputField expInputField = null!;
    internal DeveloperControlPanelToggleItem currencyToggle = null!;
    internal DeveloperControlPanelDropDownItem stagesDropDown = null!;
    internal DeveloperControlPanelDropDownItem stagesLevelDropDown = null!;

    /// <summary>The last fill's section buttons of the root column, by label.</summary>
    public Dictionary<string, DeveloperControlPanelButtonItem> SectionButtons { get; } = new(StringComparer.Ordinal);

    public void Initialize(DeveloperController developerController)
    {
        // Stored before the console check, so that a later call to Fill works even when the
        // console is off now.
        _controller = developerController;
        if (developerController.IsConsoleToggle)
            Fill();
    }

    /// <summary>Makes the shared controls from the values current now, then the root column.</summary>
    public void Fill()
    {
        if (_controller is not { } c)
            return;
        c.EnableDisableStats(true);
        var settings = SettingsProvider.Instance.Settings;
        var player = App.Instance?.Player;
        currencyDropDown = c.AddDropDown(null, "CurrencyTypes", Enum.GetNames<ProfilerWalletCurrencyType>(), null);
        itemAddCardCount = c.AddInputField(null, "", null);
        playerLayer = c.AddInputField(null, "31", null);
        // Numbers are written in the invariant culture: 0.02 shows as "0.02" even where the
        // system's decimal sign is a comma.
        physUpdateRatio = c.AddInputField(null, Text(Runtime.Clock.FixedDeltaTime), null);
        itemsDropDown = c.AddDropDown(null, "Item", ItemIds(), null);
        var bases = DataBaseHelper.BaseLists.Select(b => b.Name).ToList();
        dataBasesDropDown = c.AddDropDown(null, "DataBases", bases, null);
        var chosen = PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.DeveloperUpdateOnStartDataBase, DataBaseHelper.Live);
        // A saved name that is no longer listed gives -1 here. That and 0, the first entry, both
        // leave the drop-down as it was made; a higher index is selected.
        var index = bases.IndexOf(chosen ?? DataBaseHelper.Live);
        if (index > 0)
            dataBasesDropDown.SetValue(index);
        setLevelInputField = c.AddInputField(null, Text(player?.Level ?? 0), null);
        currencyInputField = c.AddInputField(null, "0", null);
        maxYAxisStairStart = c.AddInputField(null, Text(settings.AxisYStairStartMove), null);
        maxYAxisStairEnd = c.AddInputField(null, Text(settings.AxisXStairEndMove), null);
        yAxisJump = c.AddInputField(null, Text(settings.AxisYMove), null);
        xAxisReflectJump = c.AddInputField(null, Text(settings.AxisXStartReflectJump), null);
        yAxisReflectJump = c.AddInputField(null, Text(settings.AxisYStartReflectJump), null);
        // A missing unit leaves the jump power field empty instead of showing a misleading 0.
        var unit = UnitProvider.Instance.GetItem(PlayerUnitId);
        jumpPowerInputField = c.AddInputField(null, unit is null ? "" : Text(unit.JumpPower), null);
        playerGravityField = c.AddInputField(null, Text(settings.PlayerGravityScale), null);
        expInputField = c.AddInputField(null, "0", null);
        currencyToggle = c.AddToggle(null, "Increment/Decrement", null, true);
        stagesDropDown = c.AddDropDown(null, "Stages", StageProvider.Instance.ItemList.Select(s => s.Id), null);
        stagesLevelDropDown = c.AddDropDown(null, "Stages Levels", StageLevelProvider.Instance.ItemList.Select(l => l.Id), null);

        // Without this, a second fill would keep entries for labels that Sections no longer
        // returns.
        SectionButtons.Clear();
        // The ad service is looked up inside the callbacks, not here, so a service that appears
        // after the fill is still found, and a press without one does nothing.
        var root = new List<DeveloperControlPanelItem>
        {
            c.AddButton(_ => Ads()?.ShowBanner(true), "Show banner"),
            c.AddButton(_ => Ads()?.ShowInterstitialVideo(AdSource.GetBooster, ""), "Show inter"),
            c.AddButton(_ => Ads()?.ShowRewardedVideo(AdSource.GetBooster, ""), "Show reward"),
            c.AddButton(_ => Ads()?.ShowBanner(false), "Hide banner"),
        };
        foreach (var (label, open) in Sections())
        {
            // The callback runs open() anew each time, so a section's items reflect the state at
            // that moment. The item it receives goes on to CreateVerticalScroll as the column's
            // opener, where the root column below passes null.
            var button = c.AddButton(b => c.CreateVerticalScroll(b, open()), label);
            SectionButtons[label] = button;
            root.Add(button);
        }
        c.CreateVerticalScroll(null, root);
        c.Rebuild();
    }

    protected override void Update()
    {
        // The keys are separate checks, not an else chain, so two keys let go in the same frame
        // both act. Acting on release means that holding a key does not repeat its action.
        var input = Runtime.Input;
        if (input.GetKeyUp(Key.T))
            TakeScreenshot();
        if (input.GetKeyUp(Key.V))
            Player()?.TakeDamage(999999, true);
        if (input.GetKeyUp(Key.Q))
            KillAll();
        if (input.GetKeyUp(Key.W))
            HealPlayer();
        if (input.GetKeyUp(Key.E))
            Controller()?.TempEndGame();
    }

    /// <summary>
    /// A file under the data folder's "screenshots" named by the UTC time to the millisecond; a name
    /// already on disk, or handed out and not written yet, gets a number after it, so no picture is lost.
    /// </summary>
    public static string ScreenshotPath(string dataFolder, DateTime utcNow, ISet<string> handedOut)
    {
        ArgumentNullException.ThrowIfNull(handedOut);
        var folder = Path.Combine(dataFolder, ScreenshotFolder);
        var stem = utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        // With stem S, the loop tries S.png, then S-1.png, S-2.png and so on until a name is
        // neither on disk nor in the set. The check on disk alone would miss a picture requested a
        // moment ago whose file does not exist yet.
        for (var n = 1; File.Exists(path) || handedOut.Contains(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        // The name is reserved before the caller uses it and is not given back if the capture
        // fails. The caller must pass the same set each time for the reservation to count.
        handedOut.Add(path);
        return path;
    }

    private void TakeScreenshot()
    {
        var path = ScreenshotPath(Runtime.App.PersistentDataPath, WallClock.Of(Runtime).UtcNow, GameContext.Of(Runtime).Part(static _ => new HashSet<string>(StringComparer.Ordinal)));
        try
        {
            // An existing folder is no error. The path has a directory part because ScreenshotPath
            // puts the file in a subfolder, hence the null-forgiving mark.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot folder for \"{path}\" cannot be made: {ex.Message}");
            return;
        }
        if (Runtime.RequestScreenshot(path))
            Log.Info("Screenshot " + path);
    }

    /// <summary>Every battle unit but the player's and the flying pets takes 9999 damage, shown; bosses too.</summary>
    private void KillAll()
    {
        // The type test also spares classes derived from the two named ones.
        foreach (var unit in Runtime.FindObjectsOfType<BattleSceneUnit>())
            if (unit is not (BattleSceneUnitPlayer or BattleSceneUnitFlyPet))
                unit.TakeDamage(9999, true);
    }

    private void HealPlayer()
    {
        // Healing needs a player unit, a battle controller with an effects factory and the
        // ability's data; if any is missing, the key does nothing. The ability's use effect is
        // applied directly through the factory.
        if (Player() is not { } player || Controller()?.EffectsFactory is not { } effects)
            return;
        if (AbilityProvider.Instance.GetItem(HealAbilityId) is not { } ability)
            return;
        effects.InstantEffect(player, ability.UseEffect);
    }

    private BattleSceneUnitPlayer? Player() => Runtime.FindObjectOfType<BattleSceneUnitPlayer>();

    private BattleSceneController? Controller() => Runtime.FindObjectOfType<BattleSceneController>();

    private IAdvertisementService? Ads() => App.Instance?.Services?.AdvertisementService;

    /// <summary>
    /// The order is weapons, implants, armor, pets, and an id found in two lists appears twice. The
    /// ids are read as the result is enumerated, not when this method returns.
    /// </summary>
    private static IEnumerable<string> ItemIds() =>
        WeaponProvider.Instance.ItemList.Select(i => i.Id)
            .Concat(ImplantProvider.Instance.ItemList.Select(i => i.Id))
            .Concat(ArmorProvider.Instance.ItemList.Select(i => i.Id))
            .Concat(PetProvider.Instance.ItemList.Select(i => i.Id));

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
