using System.Numerics;

namespace Duskwater.Engine.UI;

public sealed partial class RectTransform
{
    private Canvas? _rootCanvas;
    private (long Version, int Revision) _rootCanvasKey = (-1, -1);

    /// <summary>The nearest canvas at or above this object, or null outside any canvas.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The root canvas this object is drawn on, or null outside any canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            var key = (Transform.Version, Runtime.Ui.Revision);
            if (key != _rootCanvasKey || (_rootCanvas is not null && _rootCanvas.IsDestroyed))
            {
                _rootCanvas = Canvas?.RootCanvas;
                _rootCanvasKey = key;
            }
            return _rootCanvas;
        }
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The world corners written into <paramref name="corners"/> (at least four), for per-frame callers.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>Screen corners (pixels, origin bottom-left) in the order of <see cref="GetWorldCorners()"/>.</summary>
    public Vector2[] GetScreenCorners()
    {
        var canvas = RootCanvas;
        var world = GetWorldCorners();
        var screen = new Vector2[4];
        for (var i = 0; i < 4; i++)
            screen[i] = canvas?.WorldToScreenPoint(world[i]) ?? new Vector2(world[i].X, world[i].Y);
        return screen;
    }

    /// <summary>The screen rectangle that bounds this rectangle (rotated ones included).</summary>
    public Rect GetScreenRect()
    {
        var c = GetScreenCorners();
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(min, max);
    }

    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), WorldMatrix);
        return RootCanvas?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point, in local space. False when the
    /// plane is seen edge-on or lies behind the camera.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = RootCanvas;
        var (origin, direction) = canvas?.ScreenPointToRay(screen) ?? (new Vector3(screen, -1f), Vector3.UnitZ);
        var m = WorldMatrix;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        var denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-9f)
            return false;
        var t = Vector3.Dot(m.Translation - origin, normal) / denom;
        if (t < 0f)
            return false;
        var hit = Vector3.Transform(origin + direction * t, InverseWorldMatrix);
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && Rect.Contains(local);
}
