/*
 * Tests the battle camera, the background layers that follow a target, and the camera shake, by
 * loading small scene documents and stepping the runtime frame by frame. The battle camera tests
 * start from Open, which loads Room at a chosen screen size and runs one frame; the others load a
 * scene of their own. A test then changes an input, such as the screen size, the player or the
 * camera position, steps again and reads the resulting transforms. Changes show only after a step,
 * except where a test reads the result straight after a call.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

public sealed class BattleSceneCameraTests
{
    // A 20-unit-high area under the camera, and two background layers: one locked, one at half share.
    private const string Room = """
        {"objects": [
          {"name": "Level", "children": [{"name": "Area", "transform": {"position": [0, 10, 0]}, "components": [{"type": "BattleSceneGraphArea", "Size": [6, 20, 1]}]}]},
          {"name": "Camera", "transform": {"position": [0, 10, -20]}, "components": [{"type": "Camera"}, {"type": "BattleSceneCamera", "_offset": [0, 2, 0]}]},
          {"name": "Sky", "transform": {"position": [3, 0, 30]}, "components": [{"type": "BattleSceneParallax", "_lock": true}]},
          {"name": "Hills", "transform": {"position": [0, 0, 12]}, "components": [{"type": "BattleSceneParallax", "_offsetPercent": 0.5, "_fallowObject": "Camera"}]},
          {"name": "GraphBuilder", "components": [{"type": "BattleSceneGraphBuilder", "Area": "Level/Area", "StepSize": 1}]}
        ]}
        """;

    /// <summary>
    /// The caller owns the returned level and must dispose it, which is why the tests wrap it in a
    /// using block. The screen size is set before the load so that the first frame already works
    /// with it.
    /// </summary>
    private static (LevelContent Level, BattleSceneCamera Camera) Open(int width = 1080, int height = 1920)
    {
        var level = new LevelContent().Scene("room_1", Room);
        level.Test.Input.ScreenWidth = width;
        level.Test.Input.ScreenHeight = height;
        level.Load("room_1");
        level.Test.Step();
        return (level, level.Runtime.FindObjectOfType<BattleSceneCamera>()!);
    }

    /// <summary>
    /// The expected size is 13.1 / 1.78 x height / width. For 1080 x 1920 that is 7.36 x 1.778 =
    /// 13.08, and for 1080 x 2340 it is 7.36 x 2.167 = 15.95. 540 x 960 has the first case's aspect
    /// and so gives the same size.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 13.08f)]
    [InlineData(1080, 2340, 15.95f)]
    [InlineData(540, 960, 13.08f)]
    public void UpdateResolution_KeepsTheVisibleWidth_WhateverTheAspect(int width, int height, float size)
    {
        var (level, camera) = Open(width, height);
        using (level)
        {
            Assert.Equal(13.1f, camera.StartSize);
            Assert.Equal(size, camera.Camera!.OrthographicSize, 0.01f);
            // Half the visible width is 13.1 / 1.78 on every screen.
            Assert.Equal(13.1f / 1.78f, camera.Camera.OrthographicSize * width / height, 0.001f);
            Assert.Equal(10f, camera.PositionY);
            Assert.Equal(1f, camera.PercentY, 0.001f);
        }
    }

    /// <summary>
    /// Growing to 2340 and going back to 1920 must land on 13.08 again. A size worked out from the
    /// current one instead of from StartSize would drift with each resize.
    /// </summary>
    [Fact]
    public void UpdateResolution_RerunsOnResizeFromTheStartSize_AndKeepsTheLastSizeForAMinimisedWindow()
    {
        var (level, camera) = Open();
        using (level)
        {
            level.Test.Input.ScreenHeight = 2340;
            level.Test.Step();
            Assert.Equal(15.95f, camera.Camera!.OrthographicSize, 0.01f);
            level.Test.Input.ScreenHeight = 1920;
            level.Test.Step();
            Assert.Equal(13.08f, camera.Camera.OrthographicSize, 0.01f);
            // With a width of 0 the aspect height / width has no value, so the size from the last
            // real screen has to stay.
            level.Test.Input.ScreenWidth = 0;
            level.Test.Input.ScreenHeight = 0;
            level.Test.Step();
            Assert.Equal(13.08f, camera.Camera.OrthographicSize, 0.01f);
        }
    }

    /// <summary>
    /// The camera heads for the player's height plus the offset of 2, while the speed depends on
    /// the bare gap between player and camera. At playerY 0 the target is 2, so the camera sinks;
    /// at 9.5 the target is 11.5, so it rises although the player is below it.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]    // 10 below: factor frame time x 10
    [InlineData(9.5f, 1f)]   // 0.5 below: the factor's lower clamp, frame time x 1
    public void Camera_FollowsThePlayerVertically_FasterWhenFarther(float playerY, float gap)
    {
        var (level, camera) = Open();
        using (level)
        {
            level.Log.ExpectError("Not existed module"); // a bare player unit, without its modules
            var player = new GameObject(level.Runtime, "Player").AddComponent<BattleSceneUnitPlayer>();
            player.Transform.Position = new Vector3(4f, playerY, 0f);
            // This frame only lets the camera find the player; its height is still 10 afterwards,
            // and following begins with the next step.
            level.Test.Step();
            Assert.Same(player, camera.Player);
            Assert.Equal(10f, camera.Transform.Position.Y);

            level.Test.Step();

            // In the first case the move is (0 + 2 - 10) x frame time x 10, in the second (9.5 + 2
            // - 10) x frame time x 1. X stays at 0 although the player stands at 4.
            var factor = level.Runtime.Clock.DeltaTime * gap;
            Assert.Equal(10f + (playerY + 2f - 10f) * factor, camera.Transform.Position.Y, 0.0001f);
            Assert.Equal((0f, -20f), (camera.Transform.Position.X, camera.Transform.Position.Z));
        }
    }

    [Fact]
    public void Parallax_LockedLayerKeepsTheCameraHeight_AndAHalfShareMovesHalfAsFar()
    {
        var (level, camera) = Open();
        using (level)
        {
            camera.Transform.Position = new Vector3(0f, 16f, -20f);
            level.Test.Step();
            // The locked layer takes over the camera's x and y, so its own x of 3 becomes 0, and
            // only its depth of 30 is kept.
            Assert.Equal(new Vector3(0f, 16f, 30f), level.Object("Sky").Transform.Position);
            // 8 is half of the camera's height of 16, not half of the 6 units it rose from 10.
            Assert.Equal(new Vector3(0f, 8f, 12f), level.Object("Hills").Transform.Position);
        }
    }

    [Fact]
    public void Parallax_WithoutACamera_SwitchesItselfOff()
    {
        using var level = new LevelContent().Scene("empty_1", """{"objects": [{"name": "Sky", "components": [{"type": "BattleSceneParallax"}]}]}""");
        level.Log.ExpectError("can't find camera");
        level.Load("empty_1");
        Assert.False(level.Object("Sky").GetComponent<BattleSceneParallax>()!.Enabled);
        Assert.Contains("can't find camera", level.Log.Errors);
    }

    /// <summary>
    /// With a share of 0.5 and the scroll at 4, the layer stands at 4 + 4 x 0.5 = 6. Stopping drops
    /// the share and leaves it at 4 at once, without a step, and later scrolling no longer moves
    /// it. Height and depth stay as the scene set them.
    /// </summary>
    [Fact]
    public void Parallax3dCamera_FollowsHorizontallyByItsShare_AndParksWhereFollowingStartsWhenStopped()
    {
        using var level = new LevelContent().Scene("menu_1", """
            {"objects": [
              {"name": "Scroll"},
              {"name": "Layer", "transform": {"position": [0, 2, 5]}, "components": [{"type": "Parallax3dCamera", "_offsetPercent": 0.5, "_fallowObject": "Scroll"}]},
              {"name": "Lost", "components": [{"type": "Parallax3dCamera"}]}
            ]}
            """);
        // The layer named Lost has nothing to follow, so it logs this error and ends up disabled.
        level.Log.ExpectError("can't find fallow object");
        level.Load("menu_1");
        var scroll = level.Object("Scroll").Transform;
        var layer = level.Object("Layer");
        level.Test.Step();

        scroll.Position = new Vector3(4f, 0f, 0f);
        level.Test.Step();
        Assert.Equal(new Vector3(6f, 2f, 5f), layer.Transform.Position);

        layer.GetComponent<Parallax3dCamera>()!.Activate(false);
        Assert.Equal(new Vector3(4f, 2f, 5f), layer.Transform.Position);
        scroll.Position = new Vector3(9f, 0f, 0f);
        level.Test.Step();
        Assert.Equal(4f, layer.Transform.Position.X);
        Assert.False(level.Object("Lost").GetComponent<Parallax3dCamera>()!.Enabled);
    }

    [Fact]
    public void Shake_CompletesRunningTweens_ThenShakesAndSettlesWhereItStarted()
    {
        var (level, camera) = Open();
        using (level)
        {
            var t = camera.Transform;
            t.TweenMove(new Vector3(3f, 10f, -20f), 5f);
            level.Test.Step();

            // The 5-second move has run for one frame only, so finding the camera at its end point
            // right after this call shows that Shake completed it. The shake then swings around
            // that end point.
            var shake = TweenHelper.Shake(camera.Camera, new Vector3(1f, 1f, 0f), 0.4f);

            Assert.NotNull(shake);
            Assert.Equal(new Vector3(3f, 10f, -20f), t.Position);
            var moved = false;
            for (var i = 0; i < 10; i++)
            {
                level.Test.Step();
                var d = t.Position - new Vector3(3f, 10f, -20f);
                Assert.True(MathF.Abs(d.X) <= 1.0001f && MathF.Abs(d.Y) <= 1.0001f && d.Z == 0f, $"within the strength: {d}");
                moved |= d.Length() > 0.01f;
            }
            Assert.True(moved);
            // Together with the ten steps before, this runs past the shake's 0.4 seconds, so the
            // camera must be back exactly where the shake began.
            level.Test.Advance(0.5);
            Assert.Equal(new Vector3(3f, 10f, -20f), t.Position);
            Assert.Null(TweenHelper.Shake(null, Vector3.One, 0.4f));
        }
    }
}
