/*
 * Renders two animated scenes in a real window and checks them by world positions and by sampled
 * pixels. Each test takes a fresh host from the shared WindowSession, builds its scene, steps a
 * fixed number of frames and captures a picture. Camera.WorldToScreenPoint then says where in that
 * picture to look. The first scene plays an idle clip while the Reach component pulls the hand to
 * a goal; the second fires one particle burst.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;
using static Duskwater.Engine.Tests.Rendering.RenderWindowTests;

namespace Duskwater.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class AnimationWindowTests(WindowSession window, ITestOutputHelper output)
{
    private static readonly Color _skin = new(0.93f, 0.76f, 0.6f);
    private static readonly Color _shirt = new(0.25f, 0.45f, 0.75f);

    /// <summary>
    /// Looks along +z from ten units back. Size 3 is half the view's height, so six world units
    /// fill the picture from top to bottom.
    /// </summary>
    private static Camera SideCamera(Color clear)
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 3f;
        cam.ClearColor = clear;
        return cam;
    }

    /// <summary>
    /// Makes a joint and, unless size is zero, a box on a child object. The box has its own child
    /// so that its scale does not pass to the bones below. The upper arm's box is 0.8 long and the
    /// forearm joint sits at y -0.8, so the box ends just where the next bone starts.
    /// </summary>
    private static Transform Bone(string name, Transform parent, Vector3 local, Vector3 size, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        var bone = new GameObject(name, parent).Transform;
        bone.LocalPosition = local;
        if (size != Vector3.Zero)
        {
            // The shape hangs from the joint towards the next one.
            var look = new GameObject(name + " shape", bone);
            look.Transform.LocalPosition = new Vector3(0f, -size.Y / 2f, 0f);
            look.Transform.LocalScale = size;
            MeshRenderer.Create(look, PrimitiveType.Cube, color, shading);
        }
        return bone;
    }

    /// <summary>Puts the right hand on the target, bending the elbow down and back.</summary>
    public sealed class Reach : Component, IAnimatorIkReceiver
    {
        public Transform? Target { get; set; }

        /// <summary>
        /// Called during the animator's IK pass; without a target it sets nothing and the clip's
        /// pose stands.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            if (Target is null)
                return;
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, Target.Position);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            // The hint lies at hip height, half a unit along +x, well below the line from shoulder
            // to goal, so the elbow bends downwards.
            a.SetIKHintPosition(AvatarIKHint.RightElbow, Transform.Position + new Vector3(0.5f, 0f, 0f));
            a.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
            a.SetLookAtPosition(Target.Position);
            a.SetLookAtWeight(1f, 0.2f, 1f, 0f, 0.5f);
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void TwoLimbRig_ReachesForTheGoalWhileItsIdlePlays()
    {
        var log = new TestLogSink();
        using var host = window.NewHost(log);
        var cam = SideCamera(new Color(0.16f, 0.2f, 0.26f));

        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -2.6f, 1f);
        ground.Transform.LocalScale = new Vector3(10f, 0.4f, 1f);
        MeshRenderer.Create(ground, PrimitiveType.Cube, new Color(0.35f, 0.3f, 0.25f));

        var unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(-1f, -1.2f, 0f);
        // A yaw of 90 degrees turns the unit to face +x, so the camera sees it from the side and
        // the reach runs across the picture.
        unit.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var hips = Bone("Hips", unit.Transform, Vector3.Zero, Vector3.Zero, _shirt);
        Bone("LeftUpperLeg", hips, new Vector3(-0.12f, 0f, 0f), new Vector3(0.25f, 1.2f, 0.25f), new Color(0.2f, 0.22f, 0.3f));
        Bone("RightUpperLeg", hips, new Vector3(0.12f, 0f, 0f), new Vector3(0.25f, 1.2f, 0.25f), new Color(0.2f, 0.22f, 0.3f));
        var spine = Bone("Spine", hips, new Vector3(0f, 0.01f, 0f), Vector3.Zero, _shirt);
        var chest = Bone("Chest", spine, new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 1.1f, 0.4f), _shirt);
        Bone("Head", chest, new Vector3(0f, 0.6f, 0f), Vector3.Zero, _skin);
        var head = chest.Find("Head")!;
        var face = new GameObject("face", head);
        face.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        face.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.45f);
        MeshRenderer.Create(face, PrimitiveType.Sphere, _skin);
        // At rest the shoulder is at about (-1, -0.09, 0). The goal is about 1.31 units away and
        // the arm is 0.8 + 0.75 = 1.55 long, so it can get there with the elbow bent.
        var upper = Bone("RightUpperArm", chest, new Vector3(0f, 0f, 0f), new Vector3(0.18f, 0.8f, 0.18f), _shirt);
        var lower = Bone("RightLowerArm", upper, new Vector3(0f, -0.8f, 0f), new Vector3(0.15f, 0.75f, 0.15f), _skin);
        var hand = Bone("RightHand", lower, new Vector3(0f, -0.75f, 0f), Vector3.Zero, Color.Red);
        var fist = new GameObject("fist", hand);
        fist.Transform.LocalScale = new Vector3(0.22f, 0.22f, 0.22f);
        // Unlit, so the picture shows plain red whatever the light, and the pixel can be compared
        // with Color.Red. The fist is centred on the hand joint, the point that IK puts on the
        // goal.
        MeshRenderer.Create(fist, PrimitiveType.Cube, Color.Red, ShadingMode.Unlit);

        // First and last keys are equal on each bone, so the two-second loop has no jump. The
        // right arm has no keys here; its reach has to come from IK.
        var idle = new AnimationClip("idle", 2f, loop: true)
            .AddRotation("Chest", (0f, new Vector3(0f, 0f, 0f)), (1f, new Vector3(4f, 0f, 0f)), (2f, new Vector3(0f, 0f, 0f)))
            .AddRotation("LeftUpperLeg", (0f, new Vector3(-10f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)), (2f, new Vector3(-10f, 0f, 0f)))
            .AddRotation("RightUpperLeg", (0f, new Vector3(10f, 0f, 0f)), (1f, new Vector3(-10f, 0f, 0f)), (2f, new Vector3(10f, 0f, 0f)));
        var controller = new AnimatorController("rig");
        // The layer is added with its IK pass on, because Reach sets the hand's goal from the IK
        // callback.
        controller.AddLayer("Base", ikPass: true).AddState("idle", idle);
        var animator = unit.AddComponent<Animator>();
        animator.Controller = controller;

        // The goal: a point with a green disc behind it, so the fist shows in front of the disc when it gets there.
        var goal = new GameObject("goal");
        goal.Transform.Position = new Vector3(0.1f, 0.6f, 0.2f);
        var disc = new GameObject("goal disc", goal.Transform);
        // Further along +z means further from the camera, so the disc stays behind the fist
        // without moving on screen.
        disc.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        disc.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.05f);
        MeshRenderer.Create(disc, PrimitiveType.Sphere, new Color(0.3f, 0.9f, 0.4f), ShadingMode.Unlit);
        unit.AddComponent<Reach>().Target = goal.Transform;

        host.Step(40);
        Assert.True(Vector3.Distance(goal.Transform.Position, hand.Position) < 1e-2f, $"hand at {hand.Position}");
        var shot = window.Capture(host, "rig-reaching", output);

        var atGoal = cam.WorldToScreenPoint(goal.Transform.Position);
        AssertColor(Color.Red, WindowSession.Pixel(shot, atGoal.X, atGoal.Y), "the fist on the goal");
        // The disc is 10 pixels across either side; the fist covers its middle whichever way it is turned.
        var ring = Enumerable.Range(0, 8)
            .Select(i => WindowSession.Pixel(shot, atGoal.X + 8.5f * MathF.Cos(i * MathF.PI / 4f), atGoal.Y + 8.5f * MathF.Sin(i * MathF.PI / 4f)))
            .Count(c => c.G > 0.7f && c.R < 0.5f);
        // The disc's radius of 0.25 units is 10 pixels, or 40 pixels a unit. A fist 0.22 wide
        // reaches at most 0.19 units, about 7.6 pixels, from its centre, so points at 8.5 pixels
        // lie between its corners and the disc's edge. The forearm may hide some of them, so half
        // are enough.
        Assert.True(ring >= 4, $"the goal disc shows around the fist at only {ring} of 8 points");
        // Halfway between the shoulder and elbow joints, so the sample falls on the middle of the
        // sleeve.
        var elbow = cam.WorldToScreenPoint(Vector3.Lerp(upper.Position, lower.Position, 0.5f));
        var arm = WindowSession.Pixel(shot, elbow.X, elbow.Y);
        // Lighting changes the brightness, so only the order of the channels is checked: the shirt
        // has more blue than red, the skin and the fist the reverse.
        Assert.True(arm.B > arm.R, $"upper arm sleeve, found {arm.ToHex()}");
        log.AssertNoUnexpectedErrors();
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void ParticleBurst_SpreadsAroundItsEmitter()
    {
        var log = new TestLogSink();
        using var host = window.NewHost(log);
        var background = new Color(0.08f, 0.08f, 0.12f);
        var cam = SideCamera(background);

        var go = new GameObject("burst");
        // The object stays inactive until the settings are in, so the system first becomes active
        // with its seed, burst and shape in place.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed gives the same spread on each run, which the pixel counts below depend on.
        ps.Random = new RandomSource(4);
        ps.Loop = false;
        ps.Duration = 1f;
        // With no steady emission and no looping, the burst is the one source of particles, so the
        // count must be exactly 80 while they live.
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 80));
        ps.Shape = ParticleShape.Sphere(0.2f);
        ps.StartSpeed = new FloatRange(1f, 3f);
        ps.StartLifetime = 2f;
        ps.StartSize = new FloatRange(0.15f, 0.3f);
        ps.StartColor = new Color(1f, 0.6f, 0.1f);
        ps.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
        ps.GravityModifier = 0.3f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.SortingLayerName = "Field";
        ps.SortingOrder = 78;
        go.SetActive(true);

        host.Step(18);
        Assert.Equal(80, ps.ParticleCount);
        var shot = window.Capture(host, "particle-burst", output);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var lit = 0;
        // Takes 61 by 61 samples, two pixels apart, in a square around the emitter. More than 60
        // hits of 3721 is a low bar that still fails when nothing is drawn.
        for (var dx = -60; dx <= 60; dx += 2)
        {
            for (var dy = -60; dy <= 60; dy += 2)
            {
                var c = WindowSession.Pixel(shot, centre.X + dx, centre.Y + dy);
                // The background (0.08 red, 0.12 blue) fails both conditions, while the start
                // colour, with red 1 and blue 0.1, passes both.
                if (c.R > 0.4f && c.R > c.B + 0.2f)
                    lit++;
            }
        }
        Assert.True(lit > 60, $"only {lit} orange samples around the burst");
        // A sample near the picture's corner shows that the burst has not tinted the whole view.
        AssertColor(background, WindowSession.Pixel(shot, 10f, 10f), "far from the burst");
        log.AssertNoUnexpectedErrors();
    }
}
