namespace Duskwater.Engine.UI;

/// <summary>Draws a texture (a plain colour when it has none) stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin at the texture's bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Sizes the rectangle to the shown part of the texture in pixels (anchors kept).</summary>
    public void SetNativeSize()
    {
        if (Texture is null)
            return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, MathF.Round(Texture.Width * UvRect.Width));
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, MathF.Round(Texture.Height * UvRect.Height));
    }

    protected override void OnDraw(UiDrawContext context)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var uv = UvRect;
        // Texture rows run down from the top; the shown part is given from the bottom.
        var flipped = new Rect(uv.X, 1f - uv.YMax, uv.Width, uv.Height);
        context.FillRect(rect, DrawColor, Texture, flipped);
    }
}
