/*
 * Plays ability effects on dummy units in a real window and saves one screenshot per test. Picture
 * does the common work: it opens the window, loads a scene with a combat arena, lets the test
 * build its units, and then calls the test's drive function each frame until it asks for the
 * picture. The tests keep their units and progress in local variables that both functions capture,
 * so build must have filled them before drive runs. The assertions cover only a clean exit and a
 * readable picture, not how the effects look.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

/// <summary>The player's ability effects in a real window; the pictures are kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class AbilitiesWindowTests
{
    /// <summary>
    /// One shared height, a unit below the lower lane, at which the player and most enemies stand.
    /// </summary>
    private const float Lower = CombatArena.LowerLane - 1f;
    private static readonly Color _enemy = new(0.72f, 0.5f, 0.35f);

    // Builds the scene, then calls drive each frame with the seconds since it began until it answers true.
    private static void Picture(string file, Action<GameRuntime, CombatArena> build, Func<float, bool> drive)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        File.Delete(path);
        // A fresh data folder for each run, so nothing stored by another run can change the scene;
        // it is deleted in the finally block even when the run fails.
        var data = Path.Combine(Path.GetTempPath(), "mw-abilities-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The frame count is an upper limit. If drive never answers true, no screenshot is
            // requested and the check for the file fails.
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 1500, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                // A slow frame must not skip past a short-lived effect: game time moves at most one 60th per frame.
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                runtime.Scenes.Register("abilities_" + file, _ =>
                {
                    var arena = CombatArena.Build(runtime, 10_000f);
                    arena.AddCamera();
                    build(runtime, arena);
                });
                runtime.Scenes.LoadNow("abilities_" + file);
                // A negative value means the start time has not been taken yet.
                var start = -1.0;
                var requested = false;
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    // Quitting waits for the frame after the request, so that the requested
                    // picture can still be rendered and written.
                    if (requested)
                    {
                        runtime.App.Quit();
                        return;
                    }
                    // The first frames pass without calling drive, and its seconds are counted
                    // only from after them.
                    if (runtime.Clock.FrameCount < 10)
                        return;
                    if (start < 0)
                        start = runtime.Clock.Time;
                    if (!drive((float)(runtime.Clock.Time - start)))
                        return;
                    runtime.RequestScreenshot(path);
                    requested = true;
                });
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        Assert.True(File.Exists(path), "the screenshot was written");
        var shot = RaylibImageCodec.Decode(path, file)!;
        Assert.True(shot.Width > 0 && shot.Height > 0);
        Console.WriteLine($"screenshot: {path}");
    }

    private static CombatDummy Unit(GameRuntime runtime, BattleSceneController controller, string name, float x, float y, int team, Color color) =>
        CombatDummy.Create(runtime, controller, name, new Vector3(x, y, 0f), 10_000f, team, color);

    /// <summary>
    /// The id must exist in the effect table, as a missing row would be handed on as null.
    /// </summary>
    private static Static.Effect Row(string id) => EffectProvider.Instance.GetItem(id)!;

    [WindowFact]
    public void Marks_BurningPoisonedFrozenAndInfectedEnemiesSideBySide()
    {
        CombatDummy? player = null;
        var enemies = new List<CombatDummy>();
        BattleSceneController? controller = null;
        // Drive runs every frame, so this flag keeps the effects from being started again each
        // time.
        var applied = false;
        Picture("abilities-marks.png", (runtime, arena) =>
        {
            controller = arena.Controller;
            player = Unit(runtime, arena.Controller, "player", -4.2f, Lower, 0, new Color(0.35f, 0.55f, 0.85f));
            for (var i = 0; i < 4; i++)
                enemies.Add(Unit(runtime, arena.Controller, "enemy_" + i, -2.6f + i * 1.5f, Lower, 1, _enemy));
        }, t =>
        {
            // The effects start on the first call of drive, not while building, so t also tells
            // how long they have been running.
            if (!applied)
            {
                applied = true;
                var factory = controller!.EffectsFactory!;
                // The order matches the enemies from left to right, which stand at x -2.6, -1.1,
                // 0.4 and 1.9.
                var ids = new[] { "effect_unit_player_burn_hot_1", "effect_unit_player_poison_ammo_hot_1", "effect_unit_player_cryo_ammo_hot_1", "effect_unit_player_virus_ammo_hot" };
                for (var i = 0; i < 4; i++)
                    factory.InstantEffect(player!, Row(ids[i]), enemies[i].Position, Vector3.Zero, (BattleSceneEntity)enemies[i]);
            }
            return t > 0.8f;
        });
    }

    [WindowFact]
    public void Fields_SpheresShieldsCryoFieldAndNanoBotsAroundThePlayer()
    {
        CombatDummy? player = null;
        CombatDummy? other = null;
        BattleSceneController? controller = null;
        var applied = false;
        Picture("abilities-fields.png", (runtime, arena) =>
        {
            controller = arena.Controller;
            player = Unit(runtime, arena.Controller, "player", -2.6f, Lower, 0, new Color(0.35f, 0.55f, 0.85f));
            // A second unit, placed higher up, carries the shield and the bots, so the four
            // effects do not all cover one another.
            other = Unit(runtime, arena.Controller, "bots", -2.6f, 3f, 0, new Color(0.35f, 0.55f, 0.85f));
        }, t =>
        {
            if (!applied)
            {
                applied = true;
                var factory = controller!.EffectsFactory!;
                factory.InstantEffect(player!, Row("effect_unit_player_cryo_field"), player!.Position);
                factory.InstantEffect(player!, Row("effect_unit_player_thermal_field_1"), player.Position);
                factory.InstantEffect(other!, Row("effect_unit_player_drone_shield_1"), other!.Position);
                factory.InstantEffect(other!, Row("effect_unit_player_nano_bots"), other.Position);
                other.SetStat(StatType.Health, 100f);
            }
            return t > 0.6f;
        });
    }

    [WindowFact]
    public void Blasts_ARocketInFlightAMineBlastAndASpartaKick()
    {
        CombatDummy? player = null;
        CombatDummy? rocket = null;
        CombatDummy? kicked = null;
        BattleSceneController? controller = null;
        // Moves from 0 to 2: the rocket is started first, then the mine and the kick, and then
        // only the time for the picture is awaited.
        var stage = 0;
        Picture("abilities-blasts.png", (runtime, arena) =>
        {
            controller = arena.Controller;
            player = Unit(runtime, arena.Controller, "player", -4f, Lower, 0, new Color(0.35f, 0.55f, 0.85f));
            rocket = Unit(runtime, arena.Controller, "rocket", 0f, 3f, 1, _enemy);
            kicked = Unit(runtime, arena.Controller, "kicked", -3f, Lower, 1, _enemy);
            foreach (var zombie in new[] { rocket, kicked })
            {
                zombie.Data!.Category = UnitCategoryType.Zombie;
                zombie.Data.Class = UnitClassType.Humanoid;
                zombie.SetAvailableState(UnitStateType.IsBroken, true);
            }
        }, t =>
        {
            var factory = controller!.EffectsFactory!;
            switch (stage)
            {
                case 0:
                    stage = 1;
                    factory.InstantEffect(player!, Row("effect_unit_player_living_rocket_hot"), rocket!.Position, Vector3.Zero, (BattleSceneEntity)rocket);
                    return false;
                // Until 0.4 seconds have passed this case does not match, and the default branch
                // answers false.
                case 1 when t > 0.4f:
                    stage = 2;
                    var trap = factory.InstantEffect(player!, Row("effect_unit_player_mine_trap"), player!.Position)!;
                    // The trap is created at the player and moved to open ground before it is set
                    // off, so its blast shows apart from the kick.
                    trap.Transform.Position = new Vector3(1.5f, Lower, 0f);
                    // Set off without a target; the cast tells the compiler which overload the
                    // null is meant for.
                    trap.Execute((BattleSceneEntity?)null);
                    var sparta = factory.InstantEffect(player!, Row("effect_unit_player_sparta"), player!.Position)!;
                    sparta.Execute(kicked);
                    return false;
                case 2:
                    // About 0.15 seconds after the blast and the kick. With game time limited to a
                    // 60th per frame, that is some nine frames or more, so the short effects are
                    // caught while they still run.
                    return t > 0.55f;
                default:
                    return false;
            }
        });
    }
}
