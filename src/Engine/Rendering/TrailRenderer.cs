using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// A strip left behind by a moving object: a point is added whenever the object has moved
/// <see cref="MinVertexDistance"/> from the last one, and each point fades out after <see cref="Time"/>
/// seconds of game time. Width and colour run from the start values at the object to the end values at
/// the oldest point. Points are taken just before drawing, after all movement of the frame.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    // Points from _first on are live: aged ones are skipped rather than shifted out each frame, and
    // the list is closed up once the skipped part is as long as the live one.
    private readonly List<(Vector3 Position, double Time)> _points = [];
    private int _first;
    private readonly List<Vector3> _ribbonPoints = [];
    private Ribbon? _ribbon;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While off, no points are added; the existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>The number of stored points, the live head excluded.</summary>
    public int PositionCount => _points.Count - _first;

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return _points[_first + index].Position;
    }

    /// <summary>Forgets every point, so a moved or reused object does not draw a streak from where it was.</summary>
    public void Clear()
    {
        _points.Clear();
        _first = 0;
    }

    /// <summary>Ages the points and adds one at the object when it moved far enough. Runs once a frame before drawing.</summary>
    internal void Sample(double now)
    {
        var keep = Math.Max(0f, Time);
        while (_first < _points.Count && now - _points[_first].Time > keep)
            _first++;
        if (_first == _points.Count)
        {
            _points.Clear();
            _first = 0;
        }
        else if (_first >= 16 && _first * 2 >= _points.Count)
        {
            _points.RemoveRange(0, _first);
            _first = 0;
        }
        if (!Emitting)
            return;
        var head = Transform.Position;
        if (_points.Count == _first || Vector3.Distance(_points[^1].Position, head) >= MinVertexDistance)
            _points.Add((head, now));
    }

    /// <summary>The strip for a camera, from the oldest point to the object.</summary>
    public Ribbon BuildRibbon(Camera camera)
    {
        var points = _points.Skip(_first).Select(p => p.Position).ToList();
        if (Emitting && points.Count > 0 && points[^1] != Transform.Position)
            points.Add(Transform.Position);
        // The ribbon runs oldest to newest; start values belong to the newest end.
        return Ribbon.Build(points, camera, t => Mathf.LerpUnclamped(EndWidth, StartWidth, t) * WidthMultiplier, t => Color.Lerp(EndColor, StartColor, t));
    }

    /// <summary>The same strip as <see cref="BuildRibbon"/> in one ribbon this trail refills: valid until the next call.</summary>
    internal Ribbon SharedRibbon(Camera camera)
    {
        var points = _ribbonPoints;
        points.Clear();
        for (var i = _first; i < _points.Count; i++)
            points.Add(_points[i].Position);
        var head = Transform.Position;
        if (Emitting && points.Count > 0 && points[^1] != head)
            points.Add(head);
        var ribbon = _ribbon ??= new Ribbon();
        ribbon.Refill(points, camera, EndWidth, StartWidth, WidthMultiplier, EndColor, StartColor);
        return ribbon;
    }

    private protected override void OnRendererEnabled() => Runtime.Rendering.AddTrail(this);

    private protected override void OnRendererDisabled() => Runtime.Rendering.RemoveTrail(this);
}
