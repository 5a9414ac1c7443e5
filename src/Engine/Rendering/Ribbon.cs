using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// A strip of quads along a polyline, widened sideways to face the camera: for each point, two vertices
/// at half the width either side of the line, across both the line's direction and the view direction.
/// Vertex 2i is the left edge and 2i + 1 the right edge at point i.
/// </summary>
public sealed class Ribbon
{
    // A ribbon the engine refills every frame keeps its buffers; only the first 2 * _points entries count.
    private readonly List<Vector3> _pts = [];
    private float[] _lengths = [];
    private Vector3[] _vertexBuffer = [];
    private Color[] _colorBuffer = [];
    private Vector3[]? _vertices;
    private Color[]? _colors;
    private int _points;

    internal Ribbon()
    {
    }

    /// <summary>The vertices, two per point; a copy of exactly that length when the ribbon is refilled by the engine.</summary>
    public Vector3[] Vertices => _vertices ??= Exact(_vertexBuffer, 2 * _points);

    public Color[] Colors => _colors ??= Exact(_colorBuffer, 2 * _points);

    /// <summary>Number of quads: one fewer than the points, or none below two points.</summary>
    public int SegmentCount => Math.Max(0, _points - 1);

    /// <summary>Vertex <paramref name="index"/> without copying the buffers (the backend's path).</summary>
    internal Vector3 VertexAt(int index) => _vertexBuffer[index];

    internal Color ColorAt(int index) => _colorBuffer[index];

    /// <summary>
    /// Builds the strip. <paramref name="width"/> and <paramref name="color"/> are asked at each point's share
    /// of the length along the line (0 at the first point, 1 at the last).
    /// </summary>
    public static Ribbon Build(IReadOnlyList<Vector3> points, Camera camera, Func<float, float> width, Func<float, Color> color)
    {
        var ribbon = new Ribbon();
        ribbon.Fill(points, camera, new FuncStyle(width, color));
        return ribbon;
    }

    /// <summary>Refills this ribbon in place, widths and colours running linearly from the first point to the last.</summary>
    internal void Refill(IReadOnlyList<Vector3> points, Camera camera, float firstWidth, float lastWidth, float widthMultiplier, Color firstColor, Color lastColor) =>
        Fill(points, camera, new LinearStyle(firstWidth, lastWidth, widthMultiplier, firstColor, lastColor));

    private void Fill<TStyle>(IReadOnlyList<Vector3> points, Camera camera, TStyle style) where TStyle : struct, IStyle
    {
        _vertices = null;
        _colors = null;
        _points = 0;
        // Repeated points have no direction; leave them out.
        var pts = _pts;
        pts.Clear();
        for (var k = 0; k < points.Count; k++)
        {
            var p = points[k];
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-12f)
                pts.Add(p);
        }
        if (pts.Count < 2)
            return;

        if (_lengths.Length < pts.Count)
        {
            _lengths = new float[pts.Count * 2];
            _vertexBuffer = new Vector3[pts.Count * 4];
            _colorBuffer = new Color[pts.Count * 4];
        }
        var lengths = _lengths;
        lengths[0] = 0f;
        for (var i = 1; i < pts.Count; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        var total = lengths[pts.Count - 1] <= 0f ? 1f : lengths[pts.Count - 1];

        var vertices = _vertexBuffer;
        var colors = _colorBuffer;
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
            var half = style.Width(t) * 0.5f;
            vertices[2 * i] = pts[i] + side * half;
            vertices[2 * i + 1] = pts[i] - side * half;
            colors[2 * i] = colors[2 * i + 1] = style.Color(t);
        }
        _points = pts.Count;
    }

    private static T[] Exact<T>(T[] buffer, int length)
    {
        if (buffer.Length == length)
            return buffer;
        var copy = new T[length];
        Array.Copy(buffer, copy, length);
        return copy;
    }

    private interface IStyle
    {
        float Width(float t);

        Color Color(float t);
    }

    private readonly struct FuncStyle(Func<float, float> width, Func<float, Color> color) : IStyle
    {
        public float Width(float t) => width(t);

        public Color Color(float t) => color(t);
    }

    private readonly struct LinearStyle(float firstWidth, float lastWidth, float multiplier, Color firstColor, Color lastColor) : IStyle
    {
        public float Width(float t) => Mathf.LerpUnclamped(firstWidth, lastWidth, t) * multiplier;

        public Color Color(float t) => Engine.Color.Lerp(firstColor, lastColor, t);
    }
}
