using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A trail drawn in local space by a line: a point each time the followed object has moved far enough.</summary>
public sealed class TrailRenderLocal : Component
{
    public Transform? objToFollow;
    public LineRenderer? myLine;
    public float distIncrement = 0.1f;
    public Vector3 lastPosition;
    public bool limitTrailLength;
    public int maxPositions = 10;

    private readonly List<Vector3> _points = [];

    protected override void Start()
    {
        if (myLine is null || objToFollow is null)
            return;
        myLine.UseWorldSpace = false;
        Reset();
    }

    /// <summary>No points, then one at the followed object's local position.</summary>
    public void Reset()
    {
        _points.Clear();
        if (objToFollow is not null)
            AddPoint(objToFollow.LocalPosition);
        Apply();
    }

    protected override void Update()
    {
        if (myLine is null || objToFollow is null)
            return;
        var position = objToFollow.LocalPosition;
        if (Vector3.Distance(position, lastPosition) <= distIncrement)
            return;
        AddPoint(position);
        if (limitTrailLength && _points.Count > maxPositions)
            _points.RemoveRange(0, _points.Count - maxPositions);
        Apply();
    }

    private void AddPoint(Vector3 position)
    {
        _points.Add(position);
        lastPosition = position;
    }

    private void Apply() => myLine?.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points));
}
