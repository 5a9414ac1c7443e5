using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A stick whose position code sets: scripted runs, the sandbox's pointer stick and tests.</summary>
public sealed class ScriptedJoystick : IJoystickInput
{
    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Puts the handle at (x, y), each axis clamped into [-1, 1].</summary>
    public void Set(float x, float y)
    {
        Horizontal = Math.Clamp(x, -1f, 1f);
        Vertical = Math.Clamp(y, -1f, 1f);
    }

    public void Release() => Set(0f, 0f);
}
