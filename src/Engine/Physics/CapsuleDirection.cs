namespace Duskwater.Engine;

/// <summary>The local axis a capsule collider's height runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}
