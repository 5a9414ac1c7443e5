namespace Duskwater.Engine;

/// <summary>Base of the physics colliders; contact hooks of components receive the other collider.</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }
}
