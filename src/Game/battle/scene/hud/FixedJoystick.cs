namespace Duskwater.Ironvale;

/// <summary>The scene's joystick: a <see cref="Joystick"/> that adds nothing.</summary>
public sealed class FixedJoystick : Joystick
{
}
