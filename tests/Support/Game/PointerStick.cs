using System.Numerics;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// Holds the battle HUD's joystick with the scripted pointer: a press on the touch area, a drag to the
/// offset that gives the wanted direction, a release. The stick reads the drag as it reads a finger.
/// </summary>
internal sealed class PointerStick
{
    private readonly Duskwater.Testing.TestRuntime _t;
    private readonly Joystick _joystick;
    private readonly Vector2 _touch;
    private bool _down;

    public PointerStick(Duskwater.Testing.TestRuntime t, Joystick joystick, Vector2 touch)
    {
        _t = t;
        _joystick = joystick;
        _touch = touch;
    }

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
                _t.Input.PointerUp(_touch);
            _down = false;
            return;
        }
        if (!_down)
        {
            _t.Runtime.Ui.UpdateCanvases();
            _t.Input.PointerDown(_touch);
            _down = true;
            // The stick appears under the press; the drag starts on the next frame.
            return;
        }
        _t.Input.MovePointer(_touch + direction * Radius);
    }
}
