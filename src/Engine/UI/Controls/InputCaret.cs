/*
 * Draws an input field's caret as a thin quad in screen space; the field decides through CaretLine
 * where it stands and whether the blink shows it.
 */
using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>Draws the caret of an input field over its text.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? Owner { get; set; }

    public override bool IsRaycastHit(Vector2 screen) => false;

    protected override void OnDraw(UiDrawContext context)
    {
        if (Owner is not { } owner || !IsAlive(owner) || owner.CaretLine() is not { } line)
            return;
        var up = line.Top - line.Bottom;
        // Perpendicular to the caret, so a rotated field gets a rotated caret; a line of zero
        // height falls back to the screen's x axis.
        var across = up.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(up.Y, -up.X)) : Vector2.UnitX;
        // Screen pixels per unit of the text's space; the width grows with it but stays at least
        // one pixel.
        var scale = (owner.TextComponent?.RectTransform.LocalToScreenPoint(Vector2.UnitX) - owner.TextComponent?.RectTransform.LocalToScreenPoint(Vector2.Zero))?.Length() ?? 1f;
        var half = across * MathF.Max(1f, owner.CaretWidth * scale) / 2f;
        Span<Vector2> corners = [line.Bottom - half, line.Bottom + half, line.Top + half, line.Top - half];
        context.Draw.DrawQuad(null, corners, default, context.Resolve(owner.CaretColor));
    }
}
