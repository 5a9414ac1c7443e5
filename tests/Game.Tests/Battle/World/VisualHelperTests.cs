/*
 * Tests the small visual components: armour looks, repeaters, trails, rotation, line fades,
 * material queues, sorting layers, the wave effect and the message translators. Each builds its
 * component on a bare TestRuntime, without a battle. Most set the fields first and then run a
 * frame, because the components pick up their settings when they wake or start. Time is stepped by
 * hand, so waits and distances can be checked as numbers.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.World;

public class VisualHelperTests
{
    /// <summary>
    /// Builds a model with two looks, "none" and "armor_vest", each a single child object. It does
    /// not call Initialize, so the caller decides when the first look is applied.
    /// </summary>
    private static (BattleScenePlayerModel Model, GameObject Bare, GameObject Vest) PlayerModel(TestRuntime t)
    {
        var model = new GameObject(t.Runtime, "model").AddComponent<BattleScenePlayerModel>();
        var bare = new GameObject(t.Runtime, "bare", model.Transform);
        var vest = new GameObject(t.Runtime, "vest", model.Transform);
        model.Armors.Add(new BattleScenePlayerModelArmorEquipment { Id = "none", MeshRenders = [bare] });
        model.Armors.Add(new BattleScenePlayerModelArmorEquipment { Id = "armor_vest", MeshRenders = [vest] });
        return (model, bare, vest);
    }

    [Fact]
    public void PlayerModel_WithoutArmorShowsTheBareLook_AndAnUnknownArmorShowsNothing()
    {
        using var t = new TestRuntime();
        var (model, bare, vest) = PlayerModel(t);

        model.Initialize();
        Assert.Equal((true, false), (bare.ActiveSelf, vest.ActiveSelf));

        model.Show("armor_vest");
        Assert.Equal((false, true), (bare.ActiveSelf, vest.ActiveSelf));

        // An unknown id hides every look and does not fall back to "none".
        model.Show("armor_unknown");
        Assert.Equal((false, false), (bare.ActiveSelf, vest.ActiveSelf));
    }

    /// <summary>
    /// The draw from 0 to 1 is spread over minus random to plus random and added to the delay. So
    /// 0.5 with draw 1 gives 1.5, and 5 with draw 0 gives 4. Draws 0 and 0.25 on 0.5 give -0.5 and
    /// exactly 0, which are not above zero, so both become one second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0.25f, 1f)]
    [InlineData(0.5f, 1f, 1f, 1.5f)]
    [InlineData(5f, 1f, 0.5f, 5f)]
    [InlineData(5f, 1f, 0f, 4f)]
    public void Repeaters_WaitTheDelayPlusTheDraw_OrOneSecondWhenThatIsNotAboveZero(float delay, float random, float draw01, float wait)
    {
        Assert.Equal(wait, Repeater.NextDelay(delay, random, draw01), 5);
    }

    [Fact]
    public void ParticleRepeater_FiresOnItsFirstFrame_ThenAfterItsWait()
    {
        using var t = new TestRuntime();
        var go = new GameObject(t.Runtime, "sparks");
        var particles = go.AddComponent<ParticleSystem>();
        // With this off, only the repeater can start the system, so IsPlaying shows that it fired.
        particles.PlayOnAwake = false;
        var repeater = go.AddComponent<ParticleRepeater>();
        repeater.Particle = particles;
        repeater.Delay = 2f;
        repeater.RandomDelay = 0f;

        t.Step();
        Assert.True(particles.IsPlaying);
        Assert.Equal(2f, repeater.DelayTimer, 3);
        // Stopped by hand so that the next firing can be seen: nothing at 1.9 s, playing again by
        // 2.1 s.
        particles.Stop();
        t.Advance(1.9);
        Assert.False(particles.IsPlaying);
        t.Advance(0.2);
        Assert.True(particles.IsPlaying);
    }

    /// <summary>
    /// The tip moves 0.05 per frame. A distance of 0.10 adds no point yet but 0.15 does, so the
    /// count grows on frames 3, 6 and so on. Unlimited, 60 frames would give 21 points, and the
    /// limit holds it at 10.
    /// </summary>
    [Fact]
    public void TrailRenderLocal_AddsAPointEveryThirdFrameAt005PerFrame_AndKeepsTheNewestTen()
    {
        using var t = new TestRuntime();
        var root = new GameObject(t.Runtime, "root");
        var followed = new GameObject(t.Runtime, "tip", root.Transform);
        var line = root.AddComponent<LineRenderer>();
        var trail = root.AddComponent<TrailRenderLocal>();
        trail.objToFollow = followed.Transform;
        trail.myLine = line;
        trail.limitTrailLength = true;
        t.Step();
        Assert.Equal(1, line.PositionCount);
        Assert.False(line.UseWorldSpace);

        var counts = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            // Computed from the frame number instead of summed up, so rounding errors do not build
            // up and shift the frame on which a point is added.
            followed.Transform.LocalPosition = new Vector3(frame * 5 / 100f, 0f, 0f);
            t.Step();
            counts.Add(line.PositionCount);
        }

        Assert.Equal([1, 1, 2, 2, 2, 3], counts.Take(6));
        Assert.Equal(10, counts.Max());
        // Index 9 is the newest point, so the oldest are the ones dropped. It may trail the tip's
        // final 3.0 by up to two frames, 0.10, plus a little for rounding.
        Assert.InRange(3f - line.GetPosition(9).X, 0f, 0.1001f);
    }

    [Fact]
    public void Rotator_SpinsInGameTime_OrInRealTimeWhenUnscaled()
    {
        using var t = new TestRuntime();
        var scaled = new GameObject(t.Runtime, "a").AddComponent<Rotator>();
        var unscaled = new GameObject(t.Runtime, "b").AddComponent<Rotator>();
        scaled.Set(new Vector3(0f, 0f, 90f));
        unscaled.Set(new Vector3(0f, 0f, 90f));
        unscaled.IsUnscaled = true;
        t.Runtime.Clock.TimeScale = 0f;

        // Game time stands still at scale 0, so the advance has to count real time. At 90 degrees
        // per second, half a second turns the unscaled one by 45 and the other not at all.
        t.Advance(0.5, realTime: true);

        Assert.Equal(0f, scaled.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(45f, unscaled.Transform.LocalEulerAngles.Z, 0);
    }

    /// <summary>
    /// Progress 1 is the line's own look and 0 the faded one. Width is -1 + 2 * progress, giving 0,
    /// 3 and -1 for the three cases, while alpha follows progress but stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(2f, 1f, 3f)]
    [InlineData(0f, 0f, -1f)]
    public void LineRendererExtended_BlendsColoursClamped_AndWidthUnclamped(float progress, float alpha, float width)
    {
        using var t = new TestRuntime();
        var go = new GameObject(t.Runtime, "beam");
        var line = go.AddComponent<LineRenderer>();
        line.StartColor = Color.White;
        line.EndColor = Color.White;
        line.WidthMultiplier = 1f;
        var fade = go.AddComponent<LineRendererExtended>();
        fade.Render = line;
        fade.FadeColor = Color.White with { A = 0f };
        fade.FadeScale = -1f;
        // The line's colours and width are set before this frame, as they are the look that the
        // fade is measured against.
        t.Step();

        fade.Progress(progress);

        Assert.Equal(alpha, line.StartColor.A, 4);
        Assert.Equal(alpha, line.EndColor.A, 4);
        Assert.Equal(width, line.WidthMultiplier, 4);
    }

    [Fact]
    public void Mask_PutsMaterialsIntoTheQueuesBySlot_OnCopies()
    {
        using var t = new TestRuntime();
        var shared = new Material(Color.White);
        var root = new GameObject(t.Runtime, "zombie");
        // The object stays off while it is put together, so Mask first wakes with its queues
        // already filled in.
        root.SetActive(false);
        var renderer = new GameObject(t.Runtime, "body", root.Transform).AddComponent<MeshRenderer>();
        renderer.SetMaterials([shared, shared, shared]);
        root.AddComponent<Mask>().m_queues = [2000, 3000];

        root.SetActive(true);

        // Two queues meet three materials: the slots with an entry take it, and the third keeps
        // the queue it had.
        Assert.Equal([RenderQueue.Opaque, RenderQueue.Transparent, RenderQueue.Opaque], renderer.Materials.Select(m => m.Queue));
        Assert.Equal(RenderQueue.Opaque, shared.Queue);
        // All three slots hold copies, even the one whose queue did not change, so other users of
        // the shared material are not affected.
        Assert.DoesNotContain(shared, renderer.Materials);
    }

    [Fact]
    public void SortLayer_PutsEveryChildMeshOnItsLayerAndOrder()
    {
        using var t = new TestRuntime();
        var root = new GameObject(t.Runtime, "stair");
        var layer = root.AddComponent<SortLayer>();
        layer.SortLayered = "Field";
        layer.OrderInLayered = (int)SortLayersType.Stair;
        // Added after SortLayer but before the first frame, and still reached, so the children are
        // not collected at the moment the component is added.
        var step = MeshRenderer.Create(new GameObject(t.Runtime, "step", root.Transform), PrimitiveType.Cube, Color.White);

        t.Step();

        Assert.Equal(("Field", 60), (step.SortingLayerName, step.SortingOrder));
    }

    /// <summary>
    /// At speed 2, half a second grows the wave to 1, and the material must carry the same figure
    /// for the shader. One frame with the wave off sets the distance back to 0, so the next wave
    /// starts from the beginning.
    /// </summary>
    [Fact]
    public void PostRenderTexture_GivesItsCameraTheWavePass_AndGrowsTheWaveOnlyWhileActive()
    {
        using var t = new TestRuntime();
        var go = new GameObject(t.Runtime, "camera");
        var camera = go.AddComponent<Camera>();
        var wave = go.AddComponent<PostRenderTexture>();
        wave.waveSpeed = 2f;
        t.Step();
        Assert.NotNull(camera.PostPassMaterial?.Shader);

        wave.waveActive = true;
        t.Advance(0.5);
        Assert.Equal(1f, wave.waveDistance, 1);
        Assert.Equal(wave.waveDistance, camera.PostPassMaterial!.GetFloat(PostRenderTexture.WaveDistanceName));
        wave.waveActive = false;
        t.Step();

        Assert.Equal(0f, wave.waveDistance);
    }

    [Fact]
    public void Translators_PassIkPassesAndParticleTriggersOnToTheirObject()
    {
        using var t = new TestRuntime();
        var target = new GameObject(t.Runtime, "unit");
        var receiver = target.AddComponent<Receiver>();
        var model = new GameObject(t.Runtime, "model");
        var ik = model.AddComponent<AnimatorIkTranslator>();
        ik.TranslateObject = target;
        ik.OnAnimatorIK(2);

        var zone = new GameObject(t.Runtime, "puddle") { Layer = Layers.Trigger };
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var fx = new GameObject(t.Runtime, "drips");
        var particles = fx.AddComponent<ParticleSystem>();
        // Particles without speed stay where they appear, inside the 4-unit box around the same
        // origin. The high rate makes sure that some exist within the three frames.
        particles.StartSpeed = 0f;
        particles.RateOverTime = 600f;
        particles.Trigger.Enabled = true;
        fx.AddComponent<ParticleSystemCollisionTranslator>().TranslateObject = target;
        t.Step(3);

        Assert.Equal("ik 2", receiver.Calls[0]);
        Assert.Contains("trigger puddle", receiver.Calls);
        // A trigger overlap must arrive through OnParticleCollisionMessage2 alone. Mixing up the
        // two messages would show here as a "hit" entry.
        Assert.DoesNotContain(receiver.Calls, c => c.StartsWith("hit", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records each call with a prefix of its own, so the test can tell which of the receiver's
    /// methods was used.
    /// </summary>
    private sealed class Receiver : Component, IUpdateIkReceiver, IParticleCollisionMessageReceiver
    {
        public List<string> Calls { get; } = [];

        public void UpdateIK(int layerIndex) => Calls.Add("ik " + layerIndex);

        public void OnParticleCollisionMessage(GameObject other) => Calls.Add("hit " + other.Name);

        public void OnParticleCollisionMessage2(GameObject other) => Calls.Add("trigger " + other.Name);
    }
}
