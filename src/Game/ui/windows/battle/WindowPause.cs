
namespace Duskwater.Ironvale;

/// <summary>
/// The battle's pause: game time stands still while it is up. Resume closes it; the sound switch
/// stores the choice; once the tutorial battle is behind the player, Home gives the run up.
/// </summary>
public sealed class WindowPause : BattlePlainWindow
{
    public const string SoundOnKey = AudioManager.SoundOnKey;

    protected override string TitleKey => BattleWindowKeys.PauseTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
    [
        ("Resume", BattleWindowKeys.PauseResume, true, OnClickPlay),
        ("Sound", BattleWindowKeys.PauseSoundOn, false, OnClickSound),
        ("Home", BattleWindowKeys.PauseHome, false, OnClickHome),
    ];

    public void OnClickPlay() => Close();

    public void OnClickSound()
    {
        var on = !PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true);
        PlayerPrefsHelper.Save(PlayerPrefsType.SoundOn, on);
        EventManager.Instance?.Publish(new SettingsAudioChangeEvent());
        RefreshSound();
    }

    public void OnClickHome()
    {
        if (!BattleTutorial.Of(Runtime).IsStepComplete(TutorialStepType.TutorialScene))
            return;
        var controller = Runtime.FindObjectOfType<BattleSceneController>();
        Close();
        controller?.ExitGame();
    }

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        Buttons["Home"].GameObject.SetActive(BattleTutorial.Of(Runtime).IsStepComplete(TutorialStepType.TutorialScene));
        RefreshSound();
        var abilities = Dto.GameData.Get()?.Abilities ?? [];
        Body.Text = abilities.Count == 0 ? "" : LocalizationHelper.GetLocale(BattleWindowKeys.PauseAbilities) + " " + string.Join(", ", abilities.Select(LocalizationHelper.GetLocale));
    }

    private void RefreshSound()
    {
        var on = PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true);
        if (Buttons["Sound"].GetComponentInChildren<TextUiLocalizer>() is { } label)
        {
            label.SetText(on ? BattleWindowKeys.PauseSoundOn : BattleWindowKeys.PauseSoundOff, "", "");
            label.Refresh();
        }
    }
}
