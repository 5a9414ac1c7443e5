using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>Points at the stage page's play control.</summary>
public sealed class WindowTutorialStepStartFightAssistant : WindowTutorialStepAssistant
{
    public const string CaptionKey = "window_tutorial_start_fight";

    private RectTransform _arrow2 = null!;

    public RectTransform Arrow2 => _arrow2;

    protected override void PlaceArrows(WindowHome home) => PutUnder(_arrow2, home.Stage.TutorialArrowContainer2.Transform);

    internal void BuildLayout()
    {
        Id = TutorialStepType.StartFight;
        BuildCaption(CaptionKey, CaptionY);
        _arrow2 = NewArrow("Arrow2");
    }
}
