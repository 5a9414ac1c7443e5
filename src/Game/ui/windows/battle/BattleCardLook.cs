/*
 * Builds a reward card as a column measured down from its top edge and returns the parts that
 * vary. Create gives the border, picture and type null sprites, so the caller fills them through
 * Parts.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The reward card of the battle windows: a rarity border around the icon, the item-type badge in a corner, the amount under it and, on result cards, the name.</summary>
internal static class BattleCardLook
{
    public const float Width = 190f;
    public const float Height = 250f;

    /// <summary>
    /// Name is null when the card was created without one, so callers have to test it before
    /// writing.
    /// </summary>
    public readonly record struct Parts(RectTransform Root, Image Border, Image Picture, Image Type, UiText Amount, UiText? Name);

    public static Parts Create(Transform parent, string name, bool withName)
    {
        var root = WindowLook.Rect(parent, name, new Vector2(Width, Height + (withName ? 50f : 0f)));
        var element = root.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = Width;
        // SizeDelta.Y already includes the 50 added for a name, giving 250 without and 300 with
        // it, so a layout group reserves the whole card.
        element.PreferredHeight = root.SizeDelta.Y;
        var top = new Vector2(0.5f, 1f);
        // Offsets run down from the top edge: the square is centred at -95, the amount at -220 and
        // the name at -268, within the 300 of a named card.
        HomeLook.Card(root.Transform, "Back", new Vector2(Width, Width), top, new Vector2(0f, -Width / 2f), WindowLook.Secondary);
        var border = HomeLook.Picture(root.Transform, "Border", null, new Vector2(Width, Width), top, new Vector2(0f, -Width / 2f));
        border.PreserveAspect = false;
        var picture = HomeLook.Picture(root.Transform, "Picture", null, new Vector2(Width * 0.64f, Width * 0.64f), top, new Vector2(0f, -Width / 2f));
        var type = HomeLook.Picture(root.Transform, "Type", null, new Vector2(54f, 54f), new Vector2(0f, 1f), new Vector2(34f, -34f));
        var amount = HomeLook.Label(root.Transform, "Amount", new Vector2(Width, 52f), top, new Vector2(0f, -Width - 30f), WindowLook.SmallSize, WindowLook.Ink);
        UiText? label = null;
        if (withName)
        {
            label = HomeLook.Label(root.Transform, "Name", new Vector2(Width + 20f, 44f), top, new Vector2(0f, -Width - 78f), WindowLook.SmallSize * 0.72f, WindowLook.BodyInk, bold: false);
        }
        return new Parts(root, border, picture, type, amount, label);
    }
}
