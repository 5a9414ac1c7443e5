using System.Numerics;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// Holds the battle HUD's joystick with a finger: a press on the touch area, a drag to the offset that
/// gives the wanted direction, a release. The stick reads the drag as it reads any finger; the finger
/// is the headless runtime's scripted pointer or a window script's.
/// </summary>
internal sealed class PointerStick
{
    private readonly Joystick _joystick;
    private readonly Vector2 _touch;
    private readonly Action<Vector2, bool> _finger;
    private bool _down;

    /// <summary><paramref name="finger"/> puts the pointer at a screen point for the next frame, held or lifted.</summary>
    public PointerStick(Joystick joystick, Vector2 touch, Action<Vector2, bool> finger)
    {
        _joystick = joystick;
        _touch = touch;
        _finger = finger;
    }

    /// <summary>The headless runtime's pointer.</summary>
    public static PointerStick Headless(Duskwater.Testing.TestRuntime t, Joystick joystick, Vector2 touch) =>
        new(joystick, touch, (at, held) =>
        {
            if (!held)
            {
                t.Input.PointerUp(at);
                return;
            }
            t.Runtime.Ui.UpdateCanvases();
            t.Input.PointerDown(at);
        });

    /// <summary>Screen pixels of one stick radius, as the HUD's canvas scales it now.</summary>
    private float Radius
    {
        get
        {
            var canvas = _joystick.GetComponentInParent<Canvas>()!;
            return _joystick.Background!.SizeDelta.X / 2f * canvas.ScaleFactor;
        }
    }

    /// <summary>Drags the handle to the direction (each axis in [-1, 1]); (0, 0) lets go.</summary>
    public void Steer(Vector2 direction)
    {
        if (direction == Vector2.Zero)
        {
            if (_down)
                _finger(_touch, false);
            _down = false;
            return;
        }
        if (!_down)
        {
            // The stick appears under the press; the drag starts on the next frame.
            _finger(_touch, true);
            _down = true;
            return;
        }
        _finger(_touch + direction * Radius, true);
    }
}
