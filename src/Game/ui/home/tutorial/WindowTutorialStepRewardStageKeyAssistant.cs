/*
 * Leads the player from the map tab to the stage page's reward, using two arrows that BuildLayout
 * must create before PlaceArrows hangs them.
 */
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>Points at the map tab and at the stage page's reward-progress control.</summary>
public sealed class WindowTutorialStepRewardStageKeyAssistant : WindowTutorialStepAssistant
{
    public const string CaptionKey = "window_tutorial_stage_reward";

    private RectTransform _arrow1 = null!;
    private RectTransform _arrow2 = null!;

    public RectTransform Arrow1 => _arrow1;

    public RectTransform Arrow2 => _arrow2;

    /// <summary>
    /// Zero-based: the stage page is second here, but third (2) in the start-fight step, once the
    /// equipment page is in.
    /// </summary>
    protected override int? OwnPage => 1;

    protected override RectTransform? TabArrow => _arrow1;

    protected override void PlaceArrows(WindowHome home)
    {
        PutUnder(_arrow1, home.BottomPanel.TutorialMapArrowTransform.Transform);
        PutUnder(_arrow2, home.Stage.TutorialArrowContainer.Transform);
        // Handles the page already showing, without waiting for a page change.
        OnPageChanged(home.Scroll.CurrentScreen);
    }

    internal void BuildLayout()
    {
        Id = TutorialStepType.GetStageReward;
        BuildCaption(CaptionKey, CaptionY);
        _arrow1 = NewArrow("Arrow1");
        _arrow2 = NewArrow("Arrow2");
    }
}
