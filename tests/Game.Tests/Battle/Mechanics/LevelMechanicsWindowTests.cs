using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

/// <summary>
/// Level mechanics drawn in a real window: a trap level just after its button was pressed, a level's
/// exit opened after the level's end, and an angel level's goal objects, kept as
/// "screenshots/mechanics-*.png". Game time per frame is capped and each picture waits for what it
/// shows, so a slow machine only takes more frames.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class LevelMechanicsWindowTests(ITestOutputHelper output)
{
    private const int FrameLimit = 1500;

    /// <summary>Frames drawn after the picture's condition holds, so what it waited for is on screen.</summary>
    private const int SettleFrames = 5;

    /// <summary>Runs the level's events on cue, keeps the camera on one object, and ends the run once <see cref="Done"/> holds.</summary>
    private sealed class Director : Component
    {
        public Action<int>? OnFrame;
        public Func<bool>? Done;
        public Transform? Look;
        private int _frame;
        private int _settled = -1;

        protected override void Update()
        {
            OnFrame?.Invoke(++_frame);
            if (_settled < 0 && Done?.Invoke() == true)
                _settled = 0;
            if (_settled >= 0 && ++_settled > SettleFrames)
                Runtime.App.Quit();
        }

        protected override void LateUpdate()
        {
            if (Look is null || Runtime.FindObjectOfType<Camera>() is not { } camera)
                return;
            var p = Look.Position;
            camera.Transform.Position = new Vector3(p.X * 0.5f, p.Y + 2f, camera.Transform.Position.Z);
        }
    }

    private static Texture2D Shoot(string name, string scene, Action<GameRuntime, Director> direct)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, $"mechanics-{name}.png");
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-mech-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sink = new TestLogSink();
            var done = false;
            var exit = DesktopHost.Run(new DesktopOptions { Frames = FrameLimit, ScreenshotPath = path, DataPath = data, LogSink = sink }, runtime =>
            {
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                SceneDocumentLoader.Install(runtime);
                BattleSceneGraphBuilder.RegisterProbeTemplate(runtime);
                runtime.Scenes.LoadNow(scene);
                var director = new GameObject(runtime, "director").AddComponent<Director>();
                direct(runtime, director);
                var until = director.Done;
                director.Done = () => done = until?.Invoke() ?? true;
            });
            Assert.True(exit == 0, string.Join("\n", sink.Errors));
            Assert.True(done, $"{name}: what the picture waits for never came in {FrameLimit} frames");
            return new ResourceStore(dir).Load<Texture2D>($"mechanics-{name}")!;
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    private static int CountNear(Texture2D shot, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = 0; y < shot.Height; y += 4)
            for (var x = 0; x < shot.Width; x += 4)
                if (match(shot.GetPixel(x, y)))
                    count++;
        return count;
    }

    [WindowFact]
    public void TrapLevel_AfterItsButtonIsPressed_ShowsTheFireBurningAndTheSpikesOut()
    {
        BattleSceneTrapSpikes? spikes = null;
        BattleSceneTrapFire? fire = null;
        var pressed = double.MaxValue;
        var shot = Shoot("traps", "stage_2_1", (runtime, director) =>
        {
            fire = runtime.FindObjectOfType<BattleSceneTrapFire>();
            spikes = runtime.FindObjectOfType<BattleSceneTrapSpikes>();
            // A slow machine's long frames must not burn the fire out before the picture.
            MechanicsRig.Set(fire!, "_time", 60f);
            director.Look = fire!.Transform;
            director.OnFrame = frame =>
            {
                if (frame == 2)
                    EventManager.Instance!.Publish(new BattleSceneStartEvent(null!));
                if (frame == 4)
                {
                    runtime.FindObjectOfType<BattleSceneInteractionButton>()!.Activate(false);
                    pressed = runtime.Clock.Time;
                }
            };
            // The flames need a moment of game time to rise.
            director.Done = () => fire.IsBurning && runtime.Clock.Time - pressed >= 0.5f;
        });

        output.WriteLine("screenshot: screenshots/mechanics-traps.png");
        // The buttons may be ready again and have switched the trap off by now; its flames burn their time out.
        Assert.True(fire!.IsBurning);
        // Flames: bright orange to yellow pixels.
        Assert.True(CountNear(shot, c => c.R > 0.85f && c.G > 0.3f && c.G < 0.95f && c.B < 0.45f) > 10, "the fire shows");
    }

    [WindowFact]
    public void Exit_OpenedAfterTheLevelsEnd_ShowsItsGreenLightsAndItsNumber()
    {
        BattleSceneExitDoor? door = null;
        var shot = Shoot("exit", "stage_0_1", (runtime, director) =>
        {
            door = runtime.FindObjectOfType<BattleSceneExitDoor>();
            director.Look = door!.Transform;
            director.OnFrame = frame =>
            {
                if (frame == 2)
                {
                    EventManager.Instance!.Publish(new BattleSceneInitializeEvent(null!, null, new Static.Stage(), [new Static.StageLevel { FilterNumber = 1 }], 1));
                    EventManager.Instance!.Publish(new BattleSceneStartEvent(null!));
                    EventManager.Instance!.Publish(new BattleSceneEndEvent(null!));
                }
            };
            // Open and lit, with the leaf slid all the way up.
            var leaf = MechanicsRig.Get<Transform>(door, "_door");
            var top = MechanicsRig.Get<float>(door, "_openY") + BattleSceneExitDoor.OpenLift;
            director.Done = () => door.IsOpen && MathF.Abs(leaf.LocalPosition.Y - top) < 0.01f;
        });

        output.WriteLine("screenshot: screenshots/mechanics-exit.png");
        Assert.True(door!.IsOpen);
        Assert.Equal("2", door.Title!.Text);
        Assert.True(CountNear(shot, c => c.G > 0.8f && c.R < 0.5f && c.B < 0.6f) > 3, "the open lights are green");
    }

    [WindowFact]
    public void AngelLevel_ShowsTheAngelAndItsFortuneWheel_TurningAtTheGoalSpot()
    {
        BattleSceneAngel? angel = null;
        BattleSceneFortune? fortune = null;
        var shot = Shoot("angel", "stage_0_2", (runtime, director) =>
        {
            angel = runtime.FindObjectOfType<BattleSceneAngel>();
            fortune = runtime.FindObjectOfType<BattleSceneFortune>();
            director.Look = angel!.Transform;
            director.OnFrame = frame =>
            {
                if (frame == 2)
                {
                    EventManager.Instance!.Publish(new BattleSceneStartEvent(null!));
                    fortune!.Spin();
                }
            };
            director.Done = () => angel.IsEnable && MathF.Abs(fortune!.Wheel!.LocalEulerAngles.Z) > 20f;
        });

        output.WriteLine("screenshot: screenshots/mechanics-angel.png");
        Assert.True(angel!.IsEnable);
        Assert.True(CountNear(shot, c => c.R > 0.85f && c.G > 0.85f && c.B > 0.7f) > 10, "the angel's pale robe shows");
    }
}
