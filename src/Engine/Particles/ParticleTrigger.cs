namespace Duskwater.Engine;

/// <summary>Which trigger colliders a system's particles report to its <see cref="IParticleTriggerReceiver"/> components.</summary>
public sealed class ParticleTrigger
{
    public bool Enabled { get; set; }

    /// <summary>Bit per physics layer whose triggers count.</summary>
    public int CollidesWith { get; set; } = -1;

    /// <summary>A particle touches a trigger when its centre is within this distance of it.</summary>
    public float Radius { get; set; } = 0.05f;
}
