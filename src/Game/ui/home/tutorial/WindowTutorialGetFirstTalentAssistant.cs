/*
 * Guides the player to the talents page with two arrows, which the base's Activate positions
 * through PlaceArrows. BuildLayout must run before that, since it creates the arrows and the
 * caption that Activate uses.
 */
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>Points at the talents tab (until it is on) and at the talents page's learn control.</summary>
public sealed class WindowTutorialGetFirstTalentAssistant : WindowTutorialStepAssistant
{
    public const string CaptionKey = "window_tutorial_first_talent";

    private RectTransform _arrow1 = null!;
    private RectTransform _arrow2 = null!;

    public RectTransform Arrow1 => _arrow1;

    public RectTransform Arrow2 => _arrow2;

    protected override int? OwnPage => 2;

    protected override RectTransform? TabArrow => _arrow1;

    protected override void PlaceArrows(WindowHome home)
    {
        PutUnder(_arrow1, home.BottomPanel.TutorialTalentShopArrowTransform.Transform, scaleOne: false);
        PutUnder(_arrow2, home.Talents.TutorialArrowContainer, scaleOne: false);
        // PutUnder has just shown this arrow, so hiding it while the talents tab is on must come
        // afterwards.
        _arrow1.GameObject.SetActive(!home.BottomPanel.TalentToggle.IsOn);
    }

    internal void BuildLayout()
    {
        Id = TutorialStepType.GetFirstTalent;
        BuildCaption(CaptionKey, CaptionY);
        _arrow1 = NewArrow("Arrow1");
        _arrow2 = NewArrow("Arrow2");
    }
}
