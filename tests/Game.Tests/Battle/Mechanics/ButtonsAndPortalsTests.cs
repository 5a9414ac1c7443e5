/*
 * Drives buttons, portals and the fortune wheel in a headless rig, moving units by setting their
 * positions and letting the rig run frames or seconds. Each test builds its objects, runs two
 * frames where units are involved before they are moved, and then checks state between timed
 * waits. The waits are chosen to fall clearly inside or past a cooldown or animation, so changing
 * a duration means reworking the sums that follow it.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

public sealed class ButtonsAndPortalsTests
{
    /// <summary>
    /// A pad half a unit high; with its centre at y 0.25 it rests on y 0, where the units stand.
    /// </summary>
    private static readonly Vector3 _pad = new(1f, 0.5f, 2f);

    private static BattleSceneInteractionButton Button(MechanicsRig rig, string name, float x, float cooldown) =>
        rig.Object<BattleSceneInteractionButton>(name, new Vector3(x, 0.25f, 0f), _pad, ("_cooldown", cooldown));

    /// <summary>
    /// Records what a press does. The test hands it to no button, so a press has to reach it
    /// without a reference set here.
    /// </summary>
    private static ProbeInteraction Probe(MechanicsRig rig) =>
        new GameObject(rig.Runtime, "probe").AddComponent<ProbeInteraction>();

    /// <summary>
    /// The player presses the slow button, yet the quick one rests as well, each for its own
    /// cooldown. The switching off therefore comes from a button nobody touched.
    /// </summary>
    [Fact]
    public void TwoButtons_EitherPressActivatesAllAndRestsBoth_TheOneOfOneSecondIsReadyFirstAndSwitchesAllOff()
    {
        using var rig = new MechanicsRig();
        var probe = Probe(rig);
        var quick = Button(rig, "quick", -3f, 1f);
        var slow = Button(rig, "slow", 3f, 3f);
        var player = rig.Player(new Vector3(0f, 0f, 0f));
        rig.Frames(2);
        Assert.True(quick.IsReady && slow.IsReady);

        player.Transform.Position = new Vector3(3f, 0f, 0f);
        rig.Frames(2);

        Assert.Equal(1, probe.Activations);
        Assert.True(probe.IsActivate);
        Assert.False(quick.IsReady);
        Assert.False(slow.IsReady);

        // 1.1 s is past the quick button's 1 s but short of the slow one's 3 s.
        rig.Seconds(1.1f);
        Assert.True(quick.IsReady);
        Assert.False(slow.IsReady);
        Assert.False(probe.IsActivate);

        // Now 3.1 s have gone by, so the slow button is ready too. The player still stands on it,
        // and the count stays at 1 because standing still does not press again.
        rig.Seconds(2f);
        Assert.True(slow.IsReady);
        Assert.Equal(1, probe.Activations);
    }

    [Fact]
    public void Button_UnderAPlayerStandingStill_PressesOnce_AndAgainOnceThePlayerMovedMoreThanTwoTenthsFromWhereItSteppedOn()
    {
        using var rig = new MechanicsRig();
        var probe = Probe(rig);
        var button = Button(rig, "button", 0f, 1f);
        var player = rig.Player(new Vector3(-4f, 0f, 0f));
        rig.Frames(2);

        player.Transform.Position = new Vector3(-0.1f, 0f, 0f);
        rig.Frames(2);
        Assert.Equal(1, probe.Activations);

        // Long enough for two cooldowns of 1 s, so a button that pressed again by itself would
        // have raised the count.
        rig.Seconds(2.5f);
        Assert.True(button.IsReady);
        Assert.Equal(1, probe.Activations);

        // From -0.1 to 0.05 is 0.15, within the allowed 0.2.
        player.Transform.Position = new Vector3(0.05f, 0f, 0f);
        rig.Frames(2);
        Assert.Equal(1, probe.Activations);

        // From -0.1 to 0.2 is 0.3 and presses. The last move alone was only 0.15, so the distance
        // has to be measured from where the player stepped on.
        player.Transform.Position = new Vector3(0.2f, 0f, 0f);
        rig.Frames(2);
        Assert.Equal(2, probe.Activations);
        Assert.False(button.IsReady);

        // Still off its first spot: each time the button is ready again it is pressed again.
        rig.Seconds(1.1f);
        Assert.Equal(3, probe.Activations);
    }

    [Fact]
    public void Button_IgnoresEnemies()
    {
        using var rig = new MechanicsRig();
        var probe = Probe(rig);
        var button = Button(rig, "button", 0f, 1f);
        rig.Enemy(new Vector3(0f, 0f, 0f));
        rig.Frames(5);

        Assert.True(button.IsReady);
        Assert.Equal(0, probe.Activations);
    }

    /// <summary>
    /// Links two portals both ways, which needs both to exist first, hence the loop after their
    /// creation. Their centres differ in height, so a test can tell the partner's height from the
    /// traveller's own.
    /// </summary>
    private static (BattleScenePortal A, BattleScenePortal B) Portals(MechanicsRig rig, float activateTime)
    {
        var a = rig.Object<BattleScenePortal>("portal_a", new Vector3(-4f, 1f, 0f), new Vector3(1f, 2f, 2f), ("_activateTime", activateTime));
        var b = rig.Object<BattleScenePortal>("portal_b", new Vector3(4f, 2f, 0f), new Vector3(1f, 3f, 2f), ("_activateTime", activateTime));
        foreach (var (portal, partner) in new[] { (a, b), (b, a) })
        {
            MechanicsRig.Set(portal, "_linkedPortal", partner);
            MechanicsRig.Set(portal, "_animationOn", rig.Rig(portal.Transform, "on", LevelAnimationKind.PortalOpen));
            MechanicsRig.Set(portal, "_animationOff", rig.Rig(portal.Transform, "off", LevelAnimationKind.PortalClosed));
            MechanicsRig.Set(portal, "_animationConversionOn", rig.Rig(portal.Transform, "opening", LevelAnimationKind.PortalOpening));
            MechanicsRig.Set(portal, "_animationConversionOff", rig.Rig(portal.Transform, "closing", LevelAnimationKind.PortalClosing));
        }
        return (a, b);
    }

    [Fact]
    public void Portal_SendsThePlayerOneUnitBelowItsPartner_AndBothStayClosedForBothAnimationsAndTheirTime()
    {
        using var rig = new MechanicsRig();
        var (a, b) = Portals(rig, 1f);
        var player = rig.Player(new Vector3(0f, 0f, 0f));
        rig.Frames(2);
        Assert.True(a.IsOpen && b.IsOpen);
        Assert.True(a.Transform.Find("on")!.GameObject.ActiveSelf);
        Assert.False(a.Transform.Find("closing")!.GameObject.ActiveSelf);

        player.Transform.Position = new Vector3(-4f, 0.2f, 0f);
        rig.Frames(2);

        // The partner's centre is at y 2, so the player lands at y 1. That is inside b, which
        // spans y 0.5 to 3.5, and b must be closed or it would send the player straight back.
        Assert.Equal(new Vector3(4f, 1f, 0f), player.Transform.Position);
        Assert.False(a.IsOpen || b.IsOpen);
        Assert.True(b.Transform.Find("closing")!.GameObject.ActiveSelf);

        // Closing 0.5 s, closed 1 s, opening 0.5 s (each state a hundredth short): the player stays put inside b.
        rig.Seconds(1.1f);
        // Closing ends after about 0.49 s and the closed state after about 1.48 s, so 1.1 s falls
        // in the closed state.
        Assert.True(b.Transform.Find("off")!.GameObject.ActiveSelf);
        // Brings the time to about 1.85 s, inside the opening that runs from 1.48 to 1.97 s.
        rig.Seconds(0.75f);
        Assert.False(a.IsOpen || b.IsOpen);
        Assert.True(b.Transform.Find("opening")!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(4f, 1f, 0f), player.Transform.Position);

        // The player has to leave b before it opens, or it would be sent on again. The next 0.2 s
        // pass the end of the opening at 1.97 s.
        player.Transform.Position = new Vector3(0f, 0f, 0f);
        rig.Seconds(0.2f);
        Assert.True(a.IsOpen && b.IsOpen);
        Assert.True(b.Transform.Find("on")!.GameObject.ActiveSelf);
        Assert.False(b.Transform.Find("opening")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Portal_IgnoresAnEnemy()
    {
        using var rig = new MechanicsRig();
        var (a, b) = Portals(rig, 1f);
        var enemy = rig.Enemy(new Vector3(0f, 0f, 0f));
        rig.Frames(2);

        enemy.Transform.Position = new Vector3(-4f, 0.2f, 0f);
        rig.Frames(3);

        Assert.Equal(new Vector3(-4f, 0.2f, 0f), enemy.Transform.Position);
        Assert.True(a.IsOpen && b.IsOpen);
    }

    [Fact]
    public void FortuneWheel_TurnsAWholeRoundInTwoSeconds_ThenOnceMoreInOneToThree()
    {
        using var rig = new MechanicsRig();
        var go = new GameObject(rig.Runtime, "fortune");
        // Kept inactive while the component is added, so the wheel's transform is set before the
        // component wakes.
        go.SetActive(false);
        var wheel = new GameObject(rig.Runtime, "wheel", go.Transform);
        var fortune = go.AddComponent<BattleSceneFortune>();
        MechanicsRig.Set(fortune, "_rotateFortune", wheel.Transform);
        go.SetActive(true);

        fortune.Spin();
        rig.Seconds(1f);
        Assert.Equal(180f, wheel.Transform.EulerAngles.Z, 1);
        // At 2.02 s the first round is over, so a tween still running must be the second.
        rig.Seconds(1.02f);
        Assert.True(rig.Runtime.Tweens.IsTweening(wheel.Transform));

        // The total of 5.12 s exceeds the longest case, 2 s plus 3 s.
        rig.Seconds(3.1f);
        Assert.False(rig.Runtime.Tweens.IsTweening(wheel.Transform));
        // The shift by half a degree keeps an angle just under a full round close to zero: 359.98
        // becomes 0.48 after wrapping and then -0.02.
        Assert.Equal(0f, Mathf.Wrap360(wheel.Transform.EulerAngles.Z + 0.5f) - 0.5f, 1);
    }
}
