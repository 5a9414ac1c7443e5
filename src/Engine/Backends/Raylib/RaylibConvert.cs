using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// The one place where the engine's space (y up, +z forward, screen origin bottom-left) meets
/// Raylib's (right-handed, screen origin top-left): z is mirrored, screen y is flipped.
/// </summary>
internal static class RaylibConvert
{
    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor((byte)r, (byte)g, (byte)b, (byte)a);
    }

    public static Vector2 ScreenToRl(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);
}
