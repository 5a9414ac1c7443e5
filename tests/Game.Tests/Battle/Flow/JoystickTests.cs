/*
 * Plays pointer presses and drags against the joystick of a running level and checks the
 * direction, handle position and arrows that come out. The constructor brings a tutorial battle to
 * its settled fighting state before it reads the stick, because the stick is reached through the
 * battle controller's UI. Drag turns distances given in background radii into screen points, so
 * the expected directions don't depend on the canvas size. Stick settings such as the dead zone,
 * axis options and snapping are set before Drag, since the input is worked out while the pointer
 * moves.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The HUD's joystick played by the pointer over the touch area of a running level.</summary>
public sealed class JoystickTests : IDisposable
{
    private static readonly Vector2 _touch = new(400f, 500f);

    private readonly BattleFlowRig _rig = new(BattleFlowRig.Tutorial(0));
    private readonly Joystick _joystick;
    /// <summary>
    /// Half the background's width in canvas units, times the canvas scale, which gives the radius
    /// in the units the pointer moves in.
    /// </summary>
    private readonly float _radius;

    public JoystickTests()
    {
        var controller = _rig.UntilFighting();
        _rig.UntilSettled();
        _joystick = controller.Ui!.InputHandler!.Joystick!;
        var canvas = controller.Ui.Canvas!;
        _radius = _joystick.Background!.SizeDelta.X / 2f * canvas.ScaleFactor;
    }

    /// <summary>Presses at the touch point and drags by (x, y) background radii, holding there.</summary>
    private void Drag(float x, float y)
    {
        _rig.Runtime.Ui.UpdateCanvases();
        _rig.T.Input.PointerDown(_touch);
        _rig.T.Step();
        // A drag of (2, 0) ends two radii to the right of (400, 500), with the same height.
        var to = _touch + new Vector2(x, y) * _radius;
        // In short moves, so the drag starts past its threshold.
        for (var i = 1; i <= 4; i++)
        {
            _rig.T.Input.MovePointer(Vector2.Lerp(_touch, to, i / 4f));
            _rig.T.Step();
        }
    }

    /// <summary>
    /// Sine goes to X and cosine to Y, so 0 degrees points up and 90 points right.
    /// </summary>
    private static Vector2 At(float degreesFromUp, float length) =>
        new Vector2(MathF.Sin(degreesFromUp * MathF.PI / 180f), MathF.Cos(degreesFromUp * MathF.PI / 180f)) * length;

    /// <summary>
    /// Names come out in the fixed order up, down, left, right, whatever order the arrows lit in.
    /// </summary>
    private string[] Arrows() =>
        [.. new[] { _joystick.UpHighlight, _joystick.DownHighlight, _joystick.LeftHighlight, _joystick.RightHighlight }
            .Where(a => a!.GameObject.ActiveSelf).Select(a => a!.Name)];

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.02f, $"expected {expected}, got {actual}");

    [Fact]
    public void ATouchWithoutADrag_ShowsTheStickUnderTheFinger_WithNoInputAndNoArrow()
    {
        Assert.Same(_joystick, Joystick.Instance);
        Assert.False(_joystick.GameObject.ActiveSelf);
        _rig.Runtime.Ui.UpdateCanvases();
        _rig.T.Input.PointerDown(_touch);
        _rig.T.Step();

        Assert.True(_joystick.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, _joystick.Direction);
        Assert.Empty(Arrows());
    }

    [Fact]
    public void ADragOfTwoRadiiToTheRight_GivesFullRight_TheHandleAtItsRange_AndTheRightArrow()
    {
        Drag(2f, 0f);

        Near(new Vector2(1f, 0f), _joystick.Direction);
        // The finger is two radii away but the handle stops at one radius times HandleRange. The
        // anchored position is in canvas units, so ScaleFactor is left out here.
        Near(new Vector2(_joystick.Background!.SizeDelta.X / 2f * _joystick.HandleRange, 0f), _joystick.Handle!.AnchoredPosition);
        Assert.Equal(["Right"], Arrows());
    }

    [Fact]
    public void ASmallDrag_IsKeptAsItIs_AndLightsNoArrow()
    {
        Drag(0.1f, 0.3f);

        Near(new Vector2(0.1f, 0.3f), _joystick.Direction);
        Assert.Empty(Arrows());
    }

    [Fact]
    public void TheRelease_HidesTheStick_AndTheInputGoesBackToRest()
    {
        Drag(0f, -2f);
        Assert.Equal(["Down"], Arrows());

        _rig.T.Input.PointerUp();
        _rig.T.Step();

        Assert.False(_joystick.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, _joystick.Input);
    }

    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void ADeadZone_SwallowsShortDrags(float drag, float expected)
    {
        // A negative dead zone is stored as its absolute value, as the next check shows.
        _joystick.DeadZone = -0.2f;
        Assert.Equal(0.2f, _joystick.DeadZone);

        Drag(drag, 0f);

        // A drag of 0.15 lies inside the 0.2 zone and gives 0, while 0.5 lies outside and comes
        // through whole, not reduced by the zone.
        Near(new Vector2(expected, 0f), _joystick.Direction);
    }

    [Fact]
    public void AHorizontalStick_IgnoresAVerticalDrag()
    {
        _joystick.AxisOptions = AxisOptions.Horizontal;

        Drag(0f, 0.8f);

        Assert.Equal(Vector2.Zero, _joystick.Direction);
    }

    [Theory]
    [InlineData(10f, true, 0f)]
    [InlineData(30f, true, 1f)]
    [InlineData(170f, true, 0f)]
    [InlineData(80f, false, 0f)]
    [InlineData(45f, false, 1f)]
    public void Snapping_RoundsAnAxisByTheDragsAngleFromUp(float degrees, bool snapX, float expected)
    {
        _joystick.SnapX = snapX;
        _joystick.SnapY = !snapX;
        var drag = At(degrees, 0.8f);

        Drag(drag.X, drag.Y);

        // At 10 degrees X is about 0.14 and snaps to 0; at 30 degrees it is 0.4 and snaps to a
        // full 1. For Y, 80 degrees gives 0 and 45 gives 1. The comparison is exact because a
        // snapped axis holds whole values.
        Assert.Equal(expected, snapX ? _joystick.Horizontal : _joystick.Vertical);
    }

    [Fact]
    public void AStickOutsideAnyCanvas_SaysSo()
    {
        _rig.T.Log.ExpectError("The Joystick is not placed inside a canvas");
        new Duskwater.Engine.GameObject(_rig.Runtime, "loose stick").AddComponent<Joystick>();
        _rig.T.Step();

        Assert.Contains("The Joystick is not placed inside a canvas", _rig.T.Log.Errors);
    }

    public void Dispose() => _rig.Dispose();
}
