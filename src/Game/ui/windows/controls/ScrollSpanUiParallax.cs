using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Moves its object horizontally with a root object, scaled by <see cref="OffsetPercent"/>, for a
/// parallax layer behind a paging view; its height and depth stay.
/// </summary>
public sealed class ScrollSpanUiParallax : Component
{
    private System.Numerics.Vector3 _offsetStartPosition;

    /// <summary>The object followed.</summary>
    public Transform? Root { get; set; }

    /// <summary>1 follows the root exactly; smaller values lag behind it.</summary>
    public float OffsetPercent { get; set; } = 1f;

    /// <summary>The root's world position when this object started.</summary>
    public System.Numerics.Vector3 AnchorPosition { get; private set; }

    protected override void Start()
    {
        if (Root is null)
            return;
        AnchorPosition = Root.Position;
        _offsetStartPosition = Root.Position - Transform.Position;
    }

    protected override void Update()
    {
        if (Root is null || Root.GameObject.IsDestroyed)
        {
            Log.Info("Not assigned root " + Name);
            return;
        }
        // Measured from where both started, so the object stands still until the root moves,
        // wherever the two began.
        var start = AnchorPosition.X - _offsetStartPosition.X;
        var x = start + (Root.Position.X - AnchorPosition.X) * OffsetPercent;
        Transform.Position = Transform.Position with { X = x };
    }
}
