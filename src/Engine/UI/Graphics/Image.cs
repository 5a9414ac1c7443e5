using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour when it has none) in its rectangle: stretched, nine-sliced
/// with fixed borders, or partly filled along an axis or around a centre.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Vector4 _border;
    private ImageType _type;
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public enum ImageType
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    public Sprite? Sprite
    {
        get => _sprite;
        set => Changed(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Changed(ref _type, value);
    }

    /// <summary>Simple images keep the sprite's proportions inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Slice borders in sprite pixels: left, bottom, right, top. Sliced images keep these parts at
    /// their size and stretch the middle.
    /// </summary>
    public Vector4 Border
    {
        get => _border;
        set => Changed(ref _border, value);
    }

    /// <summary>Sliced images draw their middle part.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod Method { get; set; } = FillMethod.Radial360;

    /// <summary>Share of the image shown by a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Radial fills grow clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90:
    /// 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right. Radial 180: 0 bottom, 1 left, 2 top,
    /// 3 right. Radial 360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit => (Sprite?.PixelsPerUnit ?? 100f) / 100f;

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    public float PreferredWidth => Sprite is null ? 0f : Type == ImageType.Sliced ? (Border.X + Border.Z) / PixelsPerUnit : Sprite.Rect.Width / PixelsPerUnit;

    public float PreferredHeight => Sprite is null ? 0f : Type == ImageType.Sliced ? (Border.Y + Border.W) / PixelsPerUnit : Sprite.Rect.Height / PixelsPerUnit;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's size in canvas units (anchors kept).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Sprite.Rect.Width / PixelsPerUnit);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Sprite.Rect.Height / PixelsPerUnit);
    }

    protected override void OnDraw(UiDrawContext context)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var color = DrawColor;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null:
                DrawSliced(context, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, rect, color);
                break;
            default:
                if (PreserveAspect && Sprite is not null)
                    rect = FitAspect(rect);
                context.FillRect(rect, color, Sprite?.Texture, SpriteUv());
                break;
        }
    }

    /// <summary>The sprite's part of its texture in 0..1, v down from the top.</summary>
    private Rect SpriteUv()
    {
        if (Sprite is null)
            return new Rect(0, 0, 1, 1);
        var tex = Sprite.Texture;
        var r = Sprite.Rect;
        return new Rect(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
    }

    private Rect FitAspect(Rect r)
    {
        var sprite = Sprite!;
        var spriteRatio = sprite.Rect.Width / MathF.Max(1f, sprite.Rect.Height);
        var rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (rectRatio > spriteRatio)
        {
            var w = r.Height * spriteRatio;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        var h = r.Width / spriteRatio;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void DrawSliced(UiDrawContext context, Rect rect, Color color)
    {
        var sprite = Sprite!;
        var tex = sprite.Texture;
        var sr = sprite.Rect;
        var b = Border / PixelsPerUnit;
        // Borders wider than the rectangle shrink together so the corners still meet.
        var sx = b.X + b.Z > rect.Width && b.X + b.Z > 0f ? rect.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > rect.Height && b.Y + b.W > 0f ? rect.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b.Y * sy, rect.YMax - b.W * sy, rect.YMax];
        Span<float> us = [sr.X / tex.Width, (sr.X + Border.X) / tex.Width, (sr.XMax - Border.Z) / tex.Width, sr.XMax / tex.Width];
        // Texture rows run down from the top, so the bottom border is at the end of the sprite's rows.
        Span<float> vs = [sr.YMax / tex.Height, (sr.YMax - Border.Y) / tex.Height, (sr.Y + Border.W) / tex.Height, sr.Y / tex.Height];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter)
                    continue;
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                    continue;
                context.Quad(tex,
                    new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(xs[x], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y]), new Vector2(us[x + 1], vs[y + 1]), new Vector2(us[x], vs[y + 1]),
                    color);
            }
        }
    }

    private void DrawFilled(UiDrawContext context, Rect rect, Color color)
    {
        if (_fillAmount <= 0f)
            return;
        if (PreserveAspect && Sprite is not null)
            rect = FitAspect(rect);
        var uv = SpriteUv();
        var texture = Sprite?.Texture;
        Vector2 UvAt(Vector2 p) => new(
            uv.X + (p.X - rect.X) / rect.Width * uv.Width,
            uv.YMax - (p.Y - rect.Y) / rect.Height * uv.Height);

        if (Method is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var part = rect;
            if (Method == FillMethod.Horizontal)
            {
                var w = rect.Width * _fillAmount;
                part = FillOrigin == 1 ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
            }
            else
            {
                var h = rect.Height * _fillAmount;
                part = FillOrigin == 1 ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
            }
            var a = part.Min;
            var b = new Vector2(part.XMax, part.Y);
            var c = part.Max;
            var d = new Vector2(part.X, part.YMax);
            context.Quad(texture, a, b, c, d, UvAt(a), UvAt(b), UvAt(c), UvAt(d), color);
            return;
        }

        foreach (var (a, b, c) in RadialFan(rect))
            context.Quad(texture, a, b, c, c, UvAt(a), UvAt(b), UvAt(c), UvAt(c), color);
    }

    // Reused by every draw of a radial fill (a ring or timer on screen draws each frame).
    private readonly List<(float Rel, Vector2 Point)> _fanPoints = new(6);
    private readonly List<(Vector2, Vector2, Vector2)> _fan = new(6);

    /// <summary>
    /// Triangles from the fill centre covering the filled sector of the rectangle. The list is reused:
    /// valid until the next call.
    /// </summary>
    internal List<(Vector2, Vector2, Vector2)> RadialFan(Rect rect)
    {
        var origin = ((FillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float start, range;
        switch (Method)
        {
            case FillMethod.Radial90:
                (centre, start) = origin switch
                {
                    0 => (rect.Min, 0f),
                    1 => (new Vector2(rect.X, rect.YMax), 270f),
                    2 => (rect.Max, 180f),
                    _ => (new Vector2(rect.XMax, rect.Y), 90f),
                };
                range = 90f;
                // The quarter spans [start, start + 90]; clockwise fills from its far side back.
                if (FillClockwise)
                    start += 90f;
                break;
            case FillMethod.Radial180:
                (centre, start) = origin switch
                {
                    0 => (new Vector2(rect.Center.X, rect.Y), 0f),
                    1 => (new Vector2(rect.X, rect.Center.Y), 270f),
                    2 => (new Vector2(rect.Center.X, rect.YMax), 180f),
                    _ => (new Vector2(rect.XMax, rect.Center.Y), 90f),
                };
                range = 180f;
                if (FillClockwise)
                    start += 180f;
                break;
            default:
                centre = rect.Center;
                start = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
        }
        var sweep = range * _fillAmount;
        var direction = FillClockwise ? -1f : 1f;
        var points = _fanPoints;
        points.Clear();
        points.Add((0f, EdgePoint(rect, centre, start)));
        for (var k = 0; k < 4; k++)
        {
            var corner = k switch { 0 => rect.Min, 1 => new Vector2(rect.XMax, rect.Y), 2 => rect.Max, _ => new Vector2(rect.X, rect.YMax) };
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f)
                continue;
            var angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            var rel = (((angle - start) * direction) % 360f + 360f) % 360f;
            if (rel > 1e-3f && rel < sweep - 1e-3f)
                points.Add((rel, corner));
        }
        points.Add((sweep, EdgePoint(rect, centre, start + direction * sweep)));
        points.Sort(static (x, y) => x.Rel.CompareTo(y.Rel));
        var fan = _fan;
        fan.Clear();
        for (var i = 0; i + 1 < points.Count; i++)
            fan.Add((centre, points[i].Point, points[i + 1].Point));
        return fan;
    }

    /// <summary>Where a ray from a point inside the rectangle, at an angle in degrees, leaves it.</summary>
    private static Vector2 EdgePoint(Rect rect, Vector2 from, float degrees)
    {
        var d = new Vector2(MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad));
        var tx = d.X > 1e-6f ? (rect.XMax - from.X) / d.X : d.X < -1e-6f ? (rect.X - from.X) / d.X : float.PositiveInfinity;
        var ty = d.Y > 1e-6f ? (rect.YMax - from.Y) / d.Y : d.Y < -1e-6f ? (rect.Y - from.Y) / d.Y : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        if (float.IsInfinity(t))
            t = 0f;
        var p = from + d * t;
        return new Vector2(Math.Clamp(p.X, rect.X, rect.XMax), Math.Clamp(p.Y, rect.Y, rect.YMax));
    }

    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.Ui.MarkDirty(this);
    }
}
