/*
 * Leads the player to the first shop chest. BuildLayout must run first, since it creates both
 * arrows; Initialize then either closes the step or activates it, and PlaceArrows hangs the arrows
 * in the home window.
 */
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>Points at the shop tab (until it is on) and at the first chest tile; closes itself while the shop has no chest tile.</summary>
public sealed class WindowTutorialStepOpenChestAssistant : WindowTutorialStepAssistant
{
    public const string CaptionKey = "window_tutorial_open_chest";

    private RectTransform _arrow1 = null!;
    private RectTransform _arrow2 = null!;

    public RectTransform Arrow1 => _arrow1;

    public RectTransform Arrow2 => _arrow2;

    protected override int? OwnPage => 0;

    protected override RectTransform? TabArrow => _arrow1;

    public override void Initialize()
    {
        if (!FindHome())
            return;
        // PlaceArrows reads Chests[0], which would throw on an empty list, so the step ends here
        // before any arrow is placed.
        if (Home!.Shop.Chests.Count == 0)
        {
            IsActive = false;
            Close();
            return;
        }
        RenewHandlers();
        if (GivesWay())
            return;
        Activate();
    }

    protected override void PlaceArrows(WindowHome home)
    {
        PutUnder(_arrow1, home.BottomPanel.TutorialShopArrowTransform.Transform, scaleOne: false);
        PutUnder(_arrow2, home.Shop.Chests[0].TutorialArrowContainer.Transform, scaleOne: false);
        // Read at each placement: with the shop toggle already on, the tab arrow is hidden.
        _arrow1.GameObject.SetActive(!home.BottomPanel.ShopToggle.IsOn);
    }

    internal void BuildLayout()
    {
        Id = TutorialStepType.OpenChest;
        BuildCaption(CaptionKey, CaptionY);
        _arrow1 = NewArrow("Arrow1");
        _arrow2 = NewArrow("Arrow2");
    }
}
