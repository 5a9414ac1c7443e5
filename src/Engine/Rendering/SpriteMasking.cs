using System.Numerics;

namespace Duskwater.Engine;

/// <summary>The enabled sprite masks of a runtime, and the cut of a sprite's quad to them. Main thread only.</summary>
public sealed class SpriteMasking
{
    private readonly List<SpriteMask> _masks = [];

    public IReadOnlyList<SpriteMask> Masks => _masks;

    public static SpriteMasking Of(GameRuntime runtime)
    {
        var masking = runtime.GetService<SpriteMasking>();
        if (masking is null)
        {
            masking = new SpriteMasking();
            runtime.SetService(masking);
        }
        return masking;
    }

    internal void Add(SpriteMask mask)
    {
        if (!_masks.Contains(mask))
            _masks.Add(mask);
    }

    internal void Remove(SpriteMask mask) => _masks.Remove(mask);

    /// <summary>
    /// Cuts a sprite's quad (local corners <paramref name="quad"/>, texture corners <paramref name="uv"/>,
    /// placed by <paramref name="spriteToWorld"/>) to the first enabled mask it overlaps. False when
    /// nothing of it is left to draw.
    /// </summary>
    public bool Cut(Matrix4x4 spriteToWorld, ref Rect quad, ref Rect uv)
    {
        var world = Bounds(quad, spriteToWorld);
        foreach (var mask in _masks)
        {
            var window = mask.WorldRect;
            if (window.X >= world.XMax || window.XMax <= world.X || window.Y >= world.YMax || window.YMax <= world.Y)
                continue;
            return Matrix4x4.Invert(spriteToWorld, out var worldToSprite) && CutTo(Bounds(window, worldToSprite), ref quad, ref uv);
        }
        return false;
    }

    /// <summary>Cuts a quad and its texture rectangle to a window in the quad's own space; false when they miss.</summary>
    public static bool CutTo(Rect window, ref Rect quad, ref Rect uv)
    {
        var x0 = MathF.Max(quad.X, window.X);
        var y0 = MathF.Max(quad.Y, window.Y);
        var x1 = MathF.Min(quad.XMax, window.XMax);
        var y1 = MathF.Min(quad.YMax, window.YMax);
        if (x0 >= x1 || y0 >= y1 || quad.Width <= 0f || quad.Height <= 0f)
            return false;
        var (q, t) = (quad, uv);
        float U(float x) => t.X + (x - q.X) / q.Width * t.Width;
        float V(float y) => t.Y + (y - q.Y) / q.Height * t.Height;
        uv = new Rect(U(x0), V(y0), U(x1) - U(x0), V(y1) - V(y0));
        quad = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private static Rect Bounds(Rect r, Matrix4x4 m)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var corner in new[] { r.Min, r.Max, new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.Y) })
        {
            var p = Vector3.Transform(new Vector3(corner, 0f), m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min, max);
    }
}
