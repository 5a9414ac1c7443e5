using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// What a graphic draws with during the UI pass: the 2D drawer, the alpha of the canvas groups
/// above it, and the mapping from the graphic's local space to screen pixels. Valid only inside
/// <see cref="Graphic"/>'s drawing hook.
/// </summary>
public sealed class UiDrawContext
{
    private Vector2 _origin;
    private Vector2 _axisX;
    private Vector2 _axisY;

    internal UiDrawContext(IDraw2D draw) => Draw = draw;

    public IDraw2D Draw { get; }

    /// <summary>Product of the alphas of the canvas groups above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Local offset the current pass draws at (shadow and outline passes move the graphic).</summary>
    public Vector2 Offset { get; internal set; }

    /// <summary>Colour that replaces the graphic's own during an effect pass.</summary>
    public Color? EffectColor { get; internal set; }

    /// <summary>Whether an effect colour keeps the graphic's own alpha.</summary>
    public bool EffectUsesGraphicAlpha { get; internal set; } = true;

    internal Canvas? Canvas { get; private set; }

    /// <summary>Back to the state of a new context, for the next drawing of the UI.</summary>
    internal void Reset()
    {
        Alpha = 1f;
        Offset = default;
        EffectColor = null;
        EffectUsesGraphicAlpha = true;
        Canvas = null;
    }

    internal void Begin(RectTransform rt, Canvas canvas)
    {
        Canvas = canvas;
        var o = rt.LocalToScreenPoint(Vector2.Zero);
        _origin = o;
        _axisX = rt.LocalToScreenPoint(Vector2.UnitX) - o;
        _axisY = rt.LocalToScreenPoint(Vector2.UnitY) - o;
    }

    /// <summary>A local point of the graphic in screen pixels, with the pass's offset.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var p = local + Offset;
        return _origin + _axisX * p.X + _axisY * p.Y;
    }

    /// <summary>A world point in screen pixels through the graphic's canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world) => Canvas?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);

    /// <summary>The colour to draw a graphic colour with in this pass, group alpha applied.</summary>
    public Color Resolve(Color color)
    {
        if (EffectColor is { } effect)
            color = effect with { A = effect.A * (EffectUsesGraphicAlpha ? color.A : 1f) };
        return color with { A = color.A * Alpha };
    }

    /// <summary>A local rectangle, plain or textured; <paramref name="uv"/> is in 0..1 with v down from the texture's top.</summary>
    public void FillRect(Rect local, Color color, Texture2D? texture = null, Rect? uv = null)
    {
        var u = uv ?? new Rect(0, 0, 1, 1);
        Quad(texture,
            new Vector2(local.X, local.Y), new Vector2(local.XMax, local.Y), new Vector2(local.XMax, local.YMax), new Vector2(local.X, local.YMax),
            new Vector2(u.X, u.YMax), new Vector2(u.XMax, u.YMax), new Vector2(u.XMax, u.Y), new Vector2(u.X, u.Y),
            color);
    }

    /// <summary>A local quad, corners counter-clockwise from bottom-left, with texture coordinates per corner.</summary>
    public void Quad(Texture2D? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color color)
    {
        var resolved = Resolve(color);
        if (resolved.A <= 0f)
            return;
        Span<Vector2> corners = [ToScreen(a), ToScreen(b), ToScreen(c), ToScreen(d)];
        Span<Vector2> uvs = [uvA, uvB, uvC, uvD];
        Draw.DrawQuad(texture, corners, uvs, resolved);
    }

    /// <summary>A glyph's bitmap box (local), slanted right by <paramref name="slant"/> per unit of height above the baseline.</summary>
    public void Glyph(int codepoint, bool bold, Rect box, float baseline, float slant, Color color)
    {
        var resolved = Resolve(color);
        if (resolved.A <= 0f)
            return;
        var bottom = slant * (box.Y - baseline);
        var top = slant * (box.YMax - baseline);
        Span<Vector2> corners =
        [
            ToScreen(new Vector2(box.X + bottom, box.Y)),
            ToScreen(new Vector2(box.XMax + bottom, box.Y)),
            ToScreen(new Vector2(box.XMax + top, box.YMax)),
            ToScreen(new Vector2(box.X + top, box.YMax)),
        ];
        Draw.DrawGlyph(codepoint, bold, corners, resolved);
    }
}
