/*
 * Offers two ways into a stage with a saved checkpoint and reports the choice through callbacks.
 * BuildLayout has to run first, because Initialize writes into the label it creates. Initialize
 * keeps the loaded checkpoint and the callbacks in fields; the button handlers read them, run the
 * matching callback and close the window, and OnClose drops the callbacks.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Where a stage with a saved checkpoint starts: at the checkpoint (when that start fails, the first
/// level's action runs instead) or at the first level. Without a saved checkpoint it closes at once.
/// </summary>
public sealed class WindowCheckpointSelect : WindowBase
{
    public const string TitleKey = "window_checkpoint_select_title";
    public const string SubtitleKey = "window_checkpoint_select_subtitle";
    public const string CheckpointKey = "window_checkpoint_select_checkpoint";
    public const string FirstKey = "window_checkpoint_select_first";

    private UiText _startFromCheckpointUnderTitle = null!;
    private Action? _onClickFirst;
    private Action? _onClick;
    private Dto.CheckpointData.CheckpointDataContent? _data;

    public UiText Subtitle => _startFromCheckpointUnderTitle;

    public Button CheckpointButton { get; private set; } = null!;

    public Button FirstButton { get; private set; } = null!;

    /// <param name="stage">The stage id.</param>
    /// <param name="onClick">Runs when the run started from the checkpoint.</param>
    /// <param name="onClickFirst">Runs for the first level, or when the checkpoint start failed.</param>
    public void Initialize(string stage, Action? onClick, Action? onClickFirst)
    {
        _onClick = onClick;
        _onClickFirst = onClickFirst;
        _data = CheckpointHelper.LoadAndSelect(stage);
        if (_data is null)
        {
            // Neither callback runs on this path, and the subtitle is left unset.
            Close();
            return;
        }
        var rows = StageLevelProvider.Instance.GetItemsByStageUnique(stage, _data.StageLevel);
        // The first matching row supplies the number, raised by one: a FilterNumber of 4 is shown
        // as 5. With no matching row the saved StageLevel is shown unchanged.
        var shown = rows.Count > 0 ? rows[0].FilterNumber + 1 : _data.StageLevel;
        _startFromCheckpointUnderTitle.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(SubtitleKey), shown);
    }

    public void OnClickCheckPoint()
    {
        // Local copies keep the callbacks usable if Start leads to this window being closed, since
        // OnClose clears the fields.
        var data = _data;
        var onClick = _onClick;
        var onClickFirst = _onClickFirst;
        // Start does the work and also reports whether it succeeded; it is skipped when there is
        // no data, which counts as a failed start.
        if (data is not null && CheckpointHelper.Start(data.Stage, data.StageLevel))
            onClick?.Invoke();
        else
            onClickFirst?.Invoke();
        // Closing comes last, so the callback runs before this method asks the window to close.
        Close();
    }

    public void OnClickFirstLevel()
    {
        var onClickFirst = _onClickFirst;
        onClickFirst?.Invoke();
        Close();
    }

    protected override void OnClose()
    {
        // Releases the caller's delegates; a press that arrives afterwards finds null and invokes
        // nothing.
        _onClick = null;
        _onClickFirst = null;
    }

    internal void BuildLayout()
    {
        var panel = BattleReelLook.Panel(this, new Vector2(940f, 860f));
        BattleReelLook.Title(panel, TitleKey);
        var top = new Vector2(0.5f, 1f);
        var icon = HomeLook.Picture(panel.Transform, "Icon", HomeLook.Icon("tab_map"), new Vector2(180f, 180f), top, new Vector2(0f, -300f));
        icon.Color = WindowLook.Accent;
        _startFromCheckpointUnderTitle = HomeLook.Label(panel.Transform, "Subtitle", new Vector2(840f, 110f), top, new Vector2(0f, -460f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);
        // Both buttons are bound once, to handlers that read the fields at press time, so another
        // Initialize needs no new binding.
        CheckpointButton = BattleReelLook.TextButton(panel.Transform, "Checkpoint", CheckpointKey, new Vector2(700f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, 250f), true, OnClickCheckPoint, out _);
        FirstButton = BattleReelLook.TextButton(panel.Transform, "First", FirstKey, new Vector2(700f, 120f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), false, OnClickFirstLevel, out _);
    }
}
