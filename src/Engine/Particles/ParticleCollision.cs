namespace Duskwater.Engine;

/// <summary>
/// How a system's particles hit physics colliders: what they collide with, how they bounce, and how much
/// of their life a hit costs. Needs an <see cref="IParticleCollisionQuery"/> on the runtime.
/// </summary>
public sealed class ParticleCollision
{
    public bool Enabled { get; set; }

    /// <summary>Bit per physics layer the particles collide with.</summary>
    public int CollidesWith { get; set; } = -1;

    /// <summary>Share of the speed along the surface normal kept after a hit (1: a full bounce, 0: slides).</summary>
    public float Bounce { get; set; } = 1f;

    /// <summary>Share of the whole speed lost in a hit.</summary>
    public float Dampen { get; set; }

    /// <summary>Share of its lifetime a particle loses in a hit; 1 kills it.</summary>
    public float LifetimeLoss { get; set; }
}
