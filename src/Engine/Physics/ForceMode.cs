namespace Duskwater.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and the torque methods read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the next step: the velocity changes by vector / mass x step.</summary>
    Force,

    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant push: the velocity changes by vector / mass.</summary>
    Impulse,

    /// <summary>An instant velocity change, whatever the mass.</summary>
    VelocityChange,
}
