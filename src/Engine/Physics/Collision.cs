namespace Duskwater.Engine;

/// <summary>What a collision hook receives: the other collider and its object.</summary>
public sealed partial class Collision
{
    public Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;
}
