/*
 * Lays out the pause menu and handles its controls. BuildLayout creates the widgets, wires their
 * clicks and sets the fields, so it has to run before OnShow. OnShow refreshes what may differ
 * between shows: the give-up button, the ability badges and the sound switch. Resume closes the
 * window, the switch saves the preference and publishes an event, and giving up opens a
 * confirmation whose callback ends the run and closes this window.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's pause menu, shown with the game paused: a row of the abilities learned in this run,
/// the sound switch, "Resume" and, once the tutorial battle is behind the player, "Give up", which
/// asks first and then ends the run. Rebuilt from the run state at every show.
/// </summary>
public sealed class WindowPause : WindowBase
{
    public const string TitleKey = "window_pause_title";
    public const string AbilitiesKey = "window_pause_abilities";
    public const string ResumeKey = "window_pause_resume";
    public const string GiveUpKey = "window_pause_give_up";
    public const string SoundKey = "window_home_settings_sound";
    public const string ExitTitleKey = "window_confirm_exit_title";
    public const string ExitKeyNoLoot = "window_confirm_exit_description_1";
    public const string ExitKeyLoot = "window_confirm_exit_description_2";

    /// <summary>
    /// Mirrors the badges in the scroll content, in the order of the run's ability ids. It can be
    /// shorter than that list, because ids unknown to AbilityProvider are skipped.
    /// </summary>
    private readonly List<WindowPauseAbilityItem> _items = [];
    private UiCustomScrollRect _scroll = null!;
    /// <summary>
    /// The game object of GiveUpButton, kept so that OnShow can hide the button and GiveUpShown can
    /// report it.
    /// </summary>
    private GameObject _homeButton = null!;
    private UiCustomToggle _toggleSound = null!;

    public IReadOnlyList<WindowPauseAbilityItem> Abilities => _items;

    public bool GiveUpShown => _homeButton.ActiveSelf;

    public UiCustomToggle SoundToggle => _toggleSound;

    public Button ResumeButton { get; private set; } = null!;

    public Button GiveUpButton { get; private set; } = null!;

    /// <summary>The description the give-up confirmation asks with: the run's loot is kept either way, but the player hears so only when there is some.</summary>
    public static string ExitDescriptionKey(Dto.GameData? run) =>
        run is not null && (run.ItemDrop.Count > 0 || run.GoldDrop > 0) ? ExitKeyLoot : ExitKeyNoLoot;

    /// <summary>
    /// Closing is the only step here: the pause was requested through the settings that ShowPause
    /// passes to the manager, not by this class.
    /// </summary>
    public void OnClickPlay()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        Close();
    }

    public void OnClickSound()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // Saved before the event goes out, so a listener that reads the preference back gets the
        // new value.
        PlayerPrefsHelper.Save(PlayerPrefsType.SoundOn, _toggleSound.IsOn);
        EventManager.Instance?.Publish(new SettingsAudioChangeEvent());
    }

    public void OnClickHome()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // Looked up at the click and captured by the callback. It may be null, and then confirming
        // only closes this window.
        var controller = Runtime.FindObjectOfType<BattleSceneController>();
        // Read at the click, so the question matches the loot of that moment: no items and 5 gold
        // choose ExitKeyLoot, while a missing run or one without drops chooses ExitKeyNoLoot.
        var run = Dto.GameData.Get();
        WindowManager.Instance?.Show<WindowConfirm>()?.Initialize(() =>
        {
            controller?.ExitGame();
            Close();
        }, null, ExitTitleKey, ExitDescriptionKey(run));
    }

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        _homeButton.SetActive(IsTutorialSceneComplete());
        var content = _scroll.Content!.Transform;
        // The old badges and the list are emptied together; otherwise a second show would add the
        // same abilities again.
        content.ClearChildObjects();
        _items.Clear();
        // Without a run the loop gets an empty list and the row stays empty.
        foreach (var id in Dto.GameData.Get()?.Abilities ?? [])
        {
            // An id without an ability is passed over, because Initialize throws on null.
            if (AbilityProvider.Instance.GetItem(id) is not { } ability)
                continue;
            var item = WindowPauseAbilityItem.Create(content);
            item.Initialize(ability);
            _items.Add(item);
        }
        // Back to the start of the row, so a menu left scrolled opens at its first badge again.
        _scroll.HorizontalNormalizedPosition = 0f;
        var on = PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.SoundOn, true);
        // Set without notifying, because a notification would run OnClickSound and so play the
        // click, save the preference and publish the event at every show.
        _toggleSound.SetIsOnWithoutNotify(on);
        // The art follows value changes only; a value that stays the same still needs its art.
        _toggleSound.Enable?.SetActive(on);
        _toggleSound.Disable?.SetActive(!on);
    }

    private bool IsTutorialSceneComplete() => TutorialController.Of(Runtime).IsStepComplete(TutorialStepType.TutorialScene);

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.Rect(Transform, "Panel", new Vector2(940f, 1180f));
        // The panel takes pointer hits itself, so a tap between the controls lands on it and not
        // on what lies behind.
        WindowLook.Sliced(panel, WindowLook.Panel).RaycastTarget = true;
        var top = new Vector2(0.5f, 1f);
        var title = HomeLook.Label(panel.Transform, "Title", new Vector2(840f, 90f), top, new Vector2(0f, -100f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        HomeLook.Card(panel.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -160f), WindowLook.Accent);
        var subtitle = HomeLook.Label(panel.Transform, "AbilitiesTitle", new Vector2(840f, 60f), top, new Vector2(0f, -230f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);
        subtitle.GameObject.AddComponent<TextUiLocalizer>().SetText(AbilitiesKey, "", "");

        _scroll = BattleReelLook.ScrollRow(panel.Transform, "Abilities", new Vector2(840f, 210f), top, new Vector2(0f, -385f), 30);

        _toggleSound = SoundSwitch(panel.Transform, new Vector2(0f, -620f));

        ResumeButton = Wide(panel.Transform, "Resume", ResumeKey, new Vector2(0f, -830f), WindowLook.Accent, WindowLook.AccentInk, OnClickPlay);
        GiveUpButton = Wide(panel.Transform, "GiveUp", GiveUpKey, new Vector2(0f, -1030f), WindowLook.Secondary, WindowLook.Ink, OnClickHome);
        _homeButton = GiveUpButton.GameObject;
    }

    /// <summary>
    /// Builds the sound row. The switch is a track with two alternative drawings: "On" covers the
    /// whole track and carries a knob at the right, "Off" is just a knob at the left. The toggle
    /// gets both objects, and OnShow sets which one is visible.
    /// </summary>
    private UiCustomToggle SoundSwitch(Transform parent, Vector2 at)
    {
        var card = HomeLook.Card(parent, "SoundRow", new Vector2(840f, 150f), new Vector2(0.5f, 1f), at, WindowLook.Secondary);
        HomeLook.Picture(card.Transform, "Icon", HomeLook.Icon("sound"), new Vector2(100f, 100f), new Vector2(0f, 0.5f), new Vector2(85f, 0f));
        // The label is 420 wide, so adding half of that, 210, to 160 puts its left edge at 160,
        // clear of the icon, which ends at 135.
        var label = HomeLook.Label(card.Transform, "Label", new Vector2(420f, 100f), new Vector2(0f, 0.5f), new Vector2(160f + 210f, 0f), WindowLook.BodySize, WindowLook.Ink, TextAnchor.MiddleLeft);
        label.GameObject.AddComponent<TextUiLocalizer>().SetText(SoundKey, "", "");
        var track = HomeLook.Card(card.Transform, "Sound", new Vector2(180f, 96f), new Vector2(1f, 0.5f), new Vector2(-130f, 0f), WindowLook.Panel);
        // Half of the track's height of 96, so the upper and lower slices meet and the corners
        // form the ends.
        track.Border = new Vector4(48f, 48f, 48f, 48f);
        track.RaycastTarget = true;
        var toggle = track.GameObject.AddComponent<UiCustomToggle>();
        toggle.TargetGraphic = track;
        var on = HomeLook.Card(track.Transform, "On", new Vector2(180f, 96f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.Accent);
        on.Border = track.Border;
        // A knob 76 wide centred 48 from the edge leaves a margin of 10, the same as above and
        // below it in the 96 high track.
        var onKnob = HomeLook.Card(on.Transform, "Knob", new Vector2(76f, 76f), new Vector2(1f, 0.5f), new Vector2(-48f, 0f), WindowLook.Ink);
        onKnob.Border = new Vector4(38f, 38f, 38f, 38f);
        var off = HomeLook.Card(track.Transform, "Off", new Vector2(76f, 76f), new Vector2(0f, 0.5f), new Vector2(48f, 0f), WindowLook.Muted);
        off.Border = onKnob.Border;
        toggle.SetEnable(on.GameObject);
        toggle.SetDisable(off.GameObject);
        // The new value is ignored here because OnClickSound reads IsOn from the toggle itself.
        toggle.OnValueChanged.AddListener(_ => OnClickSound());
        return toggle;
    }

    /// <summary>
    /// Places a button by its offset from the parent's top edge. The label is 20 narrower than the
    /// button, which keeps 10 free on either side.
    /// </summary>
    private static Button Wide(Transform parent, string name, string key, Vector2 at, Color color, Color ink, Action onClick)
    {
        var button = HomeLook.Button(parent, name, new Vector2(640f, WindowLook.ButtonHeight), new Vector2(0.5f, 1f), at, color, onClick);
        var label = HomeLook.Label(button.Transform, "Label", new Vector2(620f, WindowLook.ButtonHeight), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.ButtonTextSize, ink);
        label.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
        return button;
    }
}
