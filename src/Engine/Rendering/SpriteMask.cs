using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// A rectangular window that sprites with <see cref="SpriteMaskInteraction.VisibleInsideMask"/> are cut
/// to (in the camera's x-y plane; masks and sprites are expected to stay unrotated about z). The mask
/// itself draws nothing.
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>Size of the window in local units, centred on <see cref="Center"/>.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Center { get; set; }

    /// <summary>Kept for templates that assign one; the cut is exact and needs no shader.</summary>
    public Material? Material { get; set; }

    /// <summary>The window in world x-y: the bounds of the transformed rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var half = Size / 2f;
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (var i = 0; i < 4; i++)
            {
                var local = new Vector3(Center.X + ((i & 1) == 0 ? -half.X : half.X), Center.Y + ((i & 2) == 0 ? -half.Y : half.Y), 0f);
                var w = Vector3.Transform(local, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return Rect.MinMax(min, max);
        }
    }

    protected override void OnEnable() => SpriteMasking.Of(Runtime).Add(this);

    protected override void OnDisable() => SpriteMasking.Of(Runtime).Remove(this);
}
