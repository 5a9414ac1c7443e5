namespace Duskwater.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle (its screen bounding box when rotated),
/// both in drawing and in pointer raycasts. The object's own graphics are not clipped by it.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>Extra pixels the clip area is shrunk by on each side (negative grows it).</summary>
    public float Padding { get; set; }

    public Rect ScreenClipRect()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
            return new Rect(0, 0, 0, 0);
        var r = rt.GetScreenRect();
        var p = Padding;
        return new Rect(r.X + p, r.Y + p, MathF.Max(0f, r.Width - 2f * p), MathF.Max(0f, r.Height - 2f * p));
    }
}
