using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// A strip through a list of points, turned to face the camera. Points are in world space, or in the
/// object's local space when <see cref="UseWorldSpace"/> is off. Width and colour run from the start
/// values at the first point to the end values at the last.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = [];

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Scales both widths.</summary>
    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>The number of points; growing it adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < _positions.Count)
                _positions.RemoveRange(value, _positions.Count - value);
            while (_positions.Count < value)
                _positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Replaces all points (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions)
            _positions.Add(p);
    }

    public Vector3[] GetPositions() => [.. _positions];

    /// <summary>The points in world space.</summary>
    public List<Vector3> WorldPositions()
    {
        if (UseWorldSpace)
            return [.. _positions];
        var m = Transform.LocalToWorldMatrix;
        return _positions.Select(p => Vector3.Transform(p, m)).ToList();
    }

    /// <summary>The strip for a camera; see <see cref="Ribbon"/>.</summary>
    public Ribbon BuildRibbon(Camera camera)
    {
        var points = WorldPositions();
        if (Loop && points.Count > 2)
            points.Add(points[0]);
        return Ribbon.Build(points, camera, t => Mathf.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier, t => Color.Lerp(StartColor, EndColor, t));
    }
}
