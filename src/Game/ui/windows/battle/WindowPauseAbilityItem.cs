/*
 * Builds a round badge in Create and gives it an ability's icon and id in Initialize; WindowPause
 * calls the two in turn for each ability it finds.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One badge of the pause window's row: the icon of an ability learned in this run.</summary>
public sealed class WindowPauseAbilityItem : Component
{
    public const float Size = 150f;

    private Image _picture = null!;

    public Image Picture => _picture;

    /// <summary>
    /// Empty until Initialize has run.
    /// </summary>
    public string Id { get; private set; } = "";

    public void Initialize(Static.Ability ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        Id = ability.Id;
        _picture.Sprite = SpriteHelper.GetAbilityIcon(ability);
    }

    internal static WindowPauseAbilityItem Create(Transform parent)
    {
        var rt = WindowLook.Rect(parent, "Ability", new Vector2(Size, Size));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = Size;
        element.PreferredHeight = Size;
        var back = WindowLook.Sliced(rt, WindowLook.Secondary);
        // Half the size on each side, 75 of 150, makes the slices meet in the middle, so the back
        // is all corners and no straight edge.
        back.Border = new Vector4(Size / 2f, Size / 2f, Size / 2f, Size / 2f);
        var ring = HomeLook.Picture(rt.Transform, "Ring", WindowLook.RingSprite(rt.Runtime), new Vector2(Size, Size), new Vector2(0.5f, 0.5f), Vector2.Zero);
        ring.Color = WindowLook.Accent;
        var item = rt.GameObject.AddComponent<WindowPauseAbilityItem>();
        // Starts without a sprite, which Initialize supplies. At 90 of 150 it leaves 30 free on
        // each side, inside the ring.
        item._picture = HomeLook.Picture(rt.Transform, "Picture", null, new Vector2(Size * 0.6f, Size * 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        return item;
    }
}
