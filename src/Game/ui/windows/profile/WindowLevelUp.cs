using System.Globalization;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The profile has reached a new level: the old and the new level, and the currencies of the new
/// level's reward, which the profile granted before the window opened.
/// </summary>
public sealed class WindowLevelUp : WindowBase
{
    public const string TitleKey = "window_level_up_title";
    public const string Sound = "adventure_level";

    private UiText _title = null!;
    private UiText _levels = null!;
    private RewardList _rewards = null!;
    private Action? _onClose;

    public UiText Title => _title;

    public UiText Levels => _levels;

    public RewardList Rewards => _rewards;

    /// <summary>Shows the step from <paramref name="oldLevel"/> to the profile's level (both 0-based, shown from 1).</summary>
    public void Initialize(int oldLevel, Action? onClose)
    {
        _onClose = onClose;
        AudioManager.Instance?.PlayOneShot(Sound);
        var level = ProfileContext.CurrentPlayer.Level;
        _title.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(TitleKey), oldLevel + 1);
        _levels.Text = string.Format(CultureInfo.InvariantCulture, "{0} \u2192 {1}", oldLevel + 1, level + 1);
        _rewards.Fill(null, RewardLevelUpProvider.Instance.GetItem(level).Currency, null, 0);
    }

    protected override void OnClose()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);
        _levels = WindowLook.Text(panel, "Levels", WindowLook.TitleSize, WindowLook.Accent, bold: true);
        _rewards = RewardList.AddTo(panel);
        var row = WindowLook.AddButtonRow(panel);
        WindowLook.AddButton(row.Transform, "Close", WindowDialogKeys.Close, WindowLook.ButtonStyle.Primary, Close);
    }
}
