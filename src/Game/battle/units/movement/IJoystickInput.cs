using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>The stick the player steers with: each axis in [-1, 1], (0, 0) at rest.</summary>
public interface IJoystickInput
{
    float Horizontal { get; }

    float Vertical { get; }

    /// <summary>(<see cref="Horizontal"/>, <see cref="Vertical"/>).</summary>
    Vector2 Direction { get; }
}
