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
    // The live points, oldest first, in a ring: aging moves the start on and adding writes past the
    // end, so nothing is shifted and each point is one struct in one array.
    private TrailPoint[] _points = [];
    private int _oldest;
    private int _count;
    // The oldest point's time and the newest point's place, kept here so a frame that neither ages a
    // point out nor adds one reads nothing but this object and the head.
    private double _oldestTime;
    private Vector3 _newest;
    private bool _emitting = true;
    // Out of the sampled trails while it has no points and does not emit; back in when it emits.
    private bool _parked;
    // Slot in the render registry's trail list, kept by that list.
    internal int TrailSlot = -1;
    private Transform? _transform;
    // The head's world position as of a transform version: a projectile that has landed stands still
    // for a while, and its head need not be worked out again.
    private Vector3 _head;
    private long _headVersion = -1;
    private readonly List<Vector3> _ribbonPoints = [];
    private Ribbon? _ribbon;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While off, no points are added; the existing ones still fade.</summary>
    public bool Emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            if (value && _parked)
            {
                _parked = false;
                Runtime.Rendering.AddTrail(this);
            }
        }
    }

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>The number of stored points, the live head excluded.</summary>
    public int PositionCount => _count;

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        return At(index).Position;
    }

    /// <summary>Forgets every point, so a moved or reused object does not draw a streak from where it was.</summary>
    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }

    /// <summary>No points and not emitting: sampling would do nothing until it emits again.</summary>
    internal bool IsIdle => _count == 0 && !_emitting;

    /// <summary>Left out of sampling by the registry until <see cref="Emitting"/> is turned on.</summary>
    internal void Park() => _parked = true;

    private Vector3 HeadPosition()
    {
        var t = _transform ??= Transform;
        var version = t.Version;
        if (version != _headVersion)
        {
            _head = t.Position;
            _headVersion = version;
        }
        return _head;
    }

    private ref TrailPoint At(int index)
    {
        var i = _oldest + index;
        if (i >= _points.Length)
            i -= _points.Length;
        return ref _points[i];
    }

    /// <summary>Ages the points and adds one at the object when it moved far enough. Runs once a frame before drawing.</summary>
    internal void Sample(double now)
    {
        var keep = Math.Max(0f, Time);
        if (_count > 0 && now - _oldestTime > keep)
        {
            do
            {
                _count--;
                _oldest = _count == 0 || _oldest + 1 == _points.Length ? 0 : _oldest + 1;
            }
            while (_count > 0 && now - _points[_oldest].Time > keep);
            if (_count > 0)
                _oldestTime = _points[_oldest].Time;
        }
        if (!_emitting)
            return;
        var head = HeadPosition();
        if (_count == 0 || Vector3.Distance(_newest, head) >= MinVertexDistance)
            Append(new TrailPoint(head, now));
    }

    private void Append(TrailPoint point)
    {
        if (_count == _points.Length)
        {
            // Grown in order, oldest first again.
            var grown = new TrailPoint[Math.Max(16, _points.Length * 2)];
            for (var i = 0; i < _count; i++)
                grown[i] = At(i);
            _points = grown;
            _oldest = 0;
        }
        At(_count) = point;
        if (_count == 0)
            _oldestTime = point.Time;
        _count++;
        _newest = point.Position;
    }

    /// <summary>The strip for a camera, from the oldest point to the object.</summary>
    public Ribbon BuildRibbon(Camera camera)
    {
        var points = new List<Vector3>(_count + 1);
        FillStrip(points);
        // The ribbon runs oldest to newest; start values belong to the newest end.
        return Ribbon.Build(points, camera, t => Mathf.LerpUnclamped(EndWidth, StartWidth, t) * WidthMultiplier, t => Color.Lerp(EndColor, StartColor, t));
    }

    /// <summary>The same strip as <see cref="BuildRibbon"/> in one ribbon this trail refills: valid until the next call.</summary>
    internal Ribbon SharedRibbon(Camera camera)
    {
        var points = _ribbonPoints;
        points.Clear();
        FillStrip(points);
        var ribbon = _ribbon ??= new Ribbon();
        ribbon.Refill(points, camera, EndWidth, StartWidth, WidthMultiplier, EndColor, StartColor);
        return ribbon;
    }

    /// <summary>The stored points, oldest first, then the object itself while it emits and has moved on from the newest.</summary>
    private void FillStrip(List<Vector3> points)
    {
        for (var i = 0; i < _count; i++)
            points.Add(At(i).Position);
        var head = HeadPosition();
        if (_emitting && points.Count > 0 && points[^1] != head)
            points.Add(head);
    }

    private protected override void OnRendererEnabled()
    {
        _parked = false;
        Runtime.Rendering.AddTrail(this);
    }

    private protected override void OnRendererDisabled()
    {
        _parked = false;
        Runtime.Rendering.RemoveTrail(this);
    }

    private readonly record struct TrailPoint(Vector3 Position, double Time);
}
