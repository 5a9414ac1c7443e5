using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>Points at the stage tab (away from the stage page) and at the stage page's play control.</summary>
public sealed class WindowTutorialStepStartFightAssistant : WindowTutorialStepAssistant
{
    public const string CaptionKey = "window_tutorial_start_fight";

    private RectTransform _arrow1 = null!;
    private RectTransform _arrow2 = null!;

    /// <summary>The arrow on the stage tab: the item is worn on the equipment page, and Play is a page away.</summary>
    public RectTransform Arrow1 => _arrow1;

    public RectTransform Arrow2 => _arrow2;

    // By this step the equipment page is in, so the stage page is the third.
    protected override int? OwnPage => 2;

    protected override RectTransform? TabArrow => _arrow1;

    protected override void PlaceArrows(WindowHome home)
    {
        PutUnder(_arrow1, home.BottomPanel.TutorialMapArrowTransform.Transform);
        PutUnder(_arrow2, home.Stage.TutorialArrowContainer2.Transform);
        OnPageChanged(home.Scroll.CurrentScreen);
    }

    internal void BuildLayout()
    {
        Id = TutorialStepType.StartFight;
        BuildCaption(CaptionKey, CaptionY);
        _arrow1 = NewArrow("Arrow1");
        _arrow2 = NewArrow("Arrow2");
    }
}
