using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// A strip of quads along a polyline, widened sideways to face the camera: for each point, two vertices
/// at half the width either side of the line, across both the line's direction and the view direction.
/// Vertex 2i is the left edge and 2i + 1 the right edge at point i.
/// </summary>
public sealed class Ribbon
{
    private Ribbon(Vector3[] vertices, Color[] colors)
    {
        Vertices = vertices;
        Colors = colors;
    }

    public Vector3[] Vertices { get; }

    public Color[] Colors { get; }

    /// <summary>Number of quads: one fewer than the points, or none below two points.</summary>
    public int SegmentCount => Math.Max(0, Vertices.Length / 2 - 1);

    /// <summary>
    /// Builds the strip. <paramref name="width"/> and <paramref name="color"/> are asked at each point's share
    /// of the length along the line (0 at the first point, 1 at the last).
    /// </summary>
    public static Ribbon Build(IReadOnlyList<Vector3> points, Camera camera, Func<float, float> width, Func<float, Color> color)
    {
        // Repeated points have no direction; leave them out.
        var pts = new List<Vector3>(points.Count);
        foreach (var p in points)
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-12f)
                pts.Add(p);
        if (pts.Count < 2)
            return new Ribbon([], []);

        var lengths = new float[pts.Count];
        for (var i = 1; i < pts.Count; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        var total = lengths[^1] <= 0f ? 1f : lengths[^1];

        var vertices = new Vector3[pts.Count * 2];
        var colors = new Color[pts.Count * 2];
        var cameraPos = camera.Transform.Position;
        var cameraForward = camera.Transform.Forward;
        var lastSide = camera.Transform.Up;
        for (var i = 0; i < pts.Count; i++)
        {
            var tangent = Vector3.Normalize(pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)]);
            var view = camera.Orthographic ? cameraForward : pts[i] - cameraPos;
            var side = Vector3.Cross(view, tangent);
            side = side.LengthSquared() < 1e-12f ? lastSide : Vector3.Normalize(side);
            lastSide = side;
            var t = lengths[i] / total;
            var half = width(t) * 0.5f;
            vertices[2 * i] = pts[i] + side * half;
            vertices[2 * i + 1] = pts[i] - side * half;
            colors[2 * i] = colors[2 * i + 1] = color(t);
        }
        return new Ribbon(vertices, colors);
    }
}
