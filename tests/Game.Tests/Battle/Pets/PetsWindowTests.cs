/*
 * Plays a short scene in a real window and then judges it by the recorded values and the pixels of
 * one screenshot. Inside the host, a callback before each render moves through numbered phases:
 * the pets settle, the player walks left, the pets settle again on both sides, six deaths set off
 * the effects, and the picture is taken. The callback stores what it sees in locals of the test,
 * and the checks on them run after the window has closed. Settled and OnBothSides decide when a
 * phase may end; Near, Cyan and Green read the picture.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Pets;

/// <summary>
/// Two drones following the player on the movement level, a condencator discharge at them and the
/// medic's heal on the player; the picture is kept.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class PetsWindowTests
{
    /// <summary>
    /// Compares channels with each other and not with fixed values, so shading matters less. White
    /// and grey fail, as their channels are equal, while (0.4, 0.6, 0.7) passes.
    /// </summary>
    private static bool Cyan(Color p) => p.B > p.R + 0.15f && p.G > p.R + 0.1f;

    /// <summary>
    /// Asks for a clear lead of green over both others, so the cyan of the rings, where blue is
    /// high too, does not count as green.
    /// </summary>
    private static bool Green(Color p) => p.G > p.R + 0.3f && p.G > p.B + 0.2f;

    [WindowFact]
    public void Pets_FollowTheWalkingPlayerToBothSides_AndTheCondencatorRingsThem()
    {
        const string file = "pets.png";
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        // Removes the picture of an earlier run, so that finding the file later proves this run
        // wrote it.
        File.Delete(path);
        // A folder of its own for each run keeps saved data of other runs from changing the scene.
        // It is deleted in the finally block.
        var data = Path.Combine(Path.GetTempPath(), "mw-pets-" + Guid.NewGuid().ToString("N"));
        var stick = new ScriptedJoystick();
        BattleSceneUnitPlayer? player = null;
        BattleSceneUnit[] pets = [];
        BattleSceneEffectPlayerCondencator? condencator = null;
        Camera? camera = null;
        var walkedFrom = Vector3.Zero;
        var petsFrom = new Vector3[2];
        var samples = new List<(Vector3 World, string What)>();
        var healed = 0;
        var healedAt = Vector3.Zero;
        try
        {
            // 6000 frames are the upper limit, at most 100 seconds of game time at a 60th each.
            // Normally the last phase quits much earlier; if a phase never ends, no picture is
            // written and the file check below fails.
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 6000, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                // A slow frame must not skip the walk or the discharge: game time moves at most a 60th per frame.
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                BattleSceneUnit? dying = null;
                runtime.Scenes.Register("pets_window", _ =>
                {
                    var level = MovementLevel.Build(runtime);
                    camera = MovementLevel.AddCamera(runtime);
                    BattleTemplates.Register(runtime);
                    // The scripted stick takes the place of the real input, so the phases below
                    // steer the player.
                    JoystickInput.Set(level.Controller.Battle, stick);
                    var factory = level.Controller.UnitsFactory!;
                    player = (BattleSceneUnitPlayer)factory.InstantUnit(UnitProvider.Instance.GetItem("unit_player_1")!, level.Cell(22, 6).Position, null)!;
                    player.SetTeam(0);
                    player.SetState(UnitStateType.IsInvincible, true, true);
                    // Half health leaves room for the medpack's heal to show.
                    player.SetStat(StatType.Health, player.GetStat(StatType.HealthMax) / 2f);
                    if (player.Weapon is null)
                    {
                        player.SetWeapon("item_weapon_pistol");
                        player.Weapon?.Initialize();
                    }
                    pets = new[] { "item_pet_drone_scout", "item_pet_drone_medic" }
                        .Select(id => player.CreatePet(new Core.Pet(ItemHelper.GetItem(id)!))!).ToArray();
                    foreach (var pet in pets)
                        pet.SetStageLevel(null);
                    // Serves only as the unit named in the death events. It is stunned far from
                    // the player and never has to die.
                    dying = factory.InstantUnit(UnitProvider.Instance.GetItem("unit_zombie_walker_1")!, level.Cell(2, 1).Position, null);
                    dying!.SetTeam(1);
                    dying.SetStun(600f);
                });
                runtime.Scenes.LoadNow("pets_window");
                var phase = 0;
                var mark = 0.0;
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    if (player is null || camera is null)
                        return;
                    var now = runtime.Clock.Time;
                    MovementLevel.Follow(camera, player.Position.X, runtime.Clock.DeltaTime);
                    // A phase ends only when its condition holds, and otherwise the same one is
                    // tried again next frame. Frame rate and flying time therefore do not matter.
                    switch (phase)
                    {
                        case 0 when pets.All(p => Settled(p, player)):
                            walkedFrom = player.Position;
                            // Start positions are stored before the stick moves, for the distances
                            // checked at the end.
                            petsFrom = [.. pets.Select(p => p.Position)];
                            stick.Set(-1f, 0f);
                            mark = now;
                            phase = 1;
                            break;
                        // Stops after 1.6 seconds or at column 13, before the gap in the floor at
                        // columns 9 to 11. While the player has no cell the comparison is false,
                        // and only the time counts.
                        case 1 when now - mark >= 1.6 || player.CurrentGraph?.X <= 13:
                            stick.Release();
                            phase = 2;
                            break;
                        // Being settled is not enough here: the phase also waits until the player
                        // stands between the pets.
                        case 2 when pets.All(p => Settled(p, player)) && OnBothSides(pets, player):
                            condencator = (BattleSceneEffectPlayerCondencator)player.Controller!.EffectsFactory!
                                .InstantEffect(player, EffectProvider.Instance.GetItem("effect_unit_player_condencator")!)!;
                            // The fifth death discharges the condencator, the sixth brings the medpack's heal.
                            for (var i = 0; i < 6; i++)
                                EventManager.Instance!.Publish(new BattleSceneUnitDeathEvent(dying!));
                            mark = now;
                            phase = 3;
                            break;
                        // Gives the rings and the healing particles 0.4 seconds of game time to
                        // become visible.
                        case 3 when now - mark >= 0.4:
                            foreach (var pet in pets)
                            {
                                samples.Add((pet.Position, "the drone " + pet.Data!.Id));
                                // A point on the ring, one unit above the drone and 1.3 along the
                                // negative z axis.
                                samples.Add((pet.Position + new Vector3(0f, 1f, -1.3f), "the condencator ring at " + pet.Data.Id));
                            }
                            // Health, sample points and the player's screen position are taken in
                            // the frame whose picture is requested, so they match what it shows.
                            healed = player.CurHealth;
                            healedAt = camera.WorldToScreenPoint(player.Position);
                            runtime.RequestScreenshot(path);
                            phase = 4;
                            break;
                        // Quits a frame later, so that the requested picture can still be
                        // rendered.
                        case 4:
                            runtime.App.Quit();
                            break;
                    }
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
        Console.WriteLine($"screenshot: {path}");
        Assert.True(MathF.Abs(player!.Position.X - walkedFrom.X) > 5f, $"the player walked from {walkedFrom} to {player.Position}");
        // One drone is enough, as the pets may change sides and one of them may then end up close
        // to where it began.
        Assert.True(pets.Select((p, i) => MathF.Abs(p.Position.X - petsFrom[i].X)).Any(d => d > 3f), "a drone moved with the player");
        Assert.True(condencator!.Area1!.ActiveSelf && condencator.Area2!.ActiveSelf, "both rings are shown");
        // The player began at half health, so anything above that came from the heal.
        Assert.True(healed > player.MaxHealth / 2, $"the medpack healed the player to {healed}");
        var shot = RaylibImageCodec.Decode(path, file)!;
        // Screen y counts from the bottom and image rows from the top. At a height of 720, y = 0
        // becomes row 719. The wide reach of 45 allows for crosses that have already risen.
        Assert.True(Near(shot, (int)MathF.Round(healedAt.X), shot.Height - 1 - (int)MathF.Round(healedAt.Y), Green, 45), $"green crosses rise from the healed player at {healedAt.X:0},{healedAt.Y:0}");
        foreach (var (world, what) in samples)
        {
            var screen = camera!.WorldToScreenPoint(world);
            var x = (int)MathF.Round(screen.X);
            var y = shot.Height - 1 - (int)MathF.Round(screen.Y);
            // The reach of 3 searches 7 by 7 pixels. The clamping serves the message only, so that
            // a point outside the picture can still be reported with a colour.
            Assert.True(Near(shot, x, y, Cyan, 3), $"{what} at {screen.X:0},{screen.Y:0} is {shot.GetPixel(Math.Clamp(x, 0, shot.Width - 1), Math.Clamp(y, 0, shot.Height - 1))}");
        }
    }

    // At its spot beside the player, within the guard distance, and no longer flying.
    private static bool Settled(BattleSceneUnit pet, BattleSceneUnit player) =>
        Vector3.Distance(pet.Position, player.Position) <= AiStateGuard.RangeGuardDistance
        && pet.GetModule<BattleSceneUnitModuleMovementGraph>(false, false) is { IsMoving: false }
        && pet.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)?.CurrentState is AiStateGuard { MovePlace: { } place }
        && pet.CurrentGraph == place;

    /// <summary>
    /// A margin of one unit on either side, so a drone hovering right above the player counts for
    /// neither.
    /// </summary>
    private static bool OnBothSides(BattleSceneUnit[] pets, BattleSceneUnit player) =>
        pets.Any(p => p.Position.X < player.Position.X - 1f) && pets.Any(p => p.Position.X > player.Position.X + 1f);

    // A thin ring can fall between pixels, and particles drift: any pixel within reach of the point will do.
    private static bool Near(Texture2D shot, int x, int y, Func<Color, bool> looks, int reach)
    {
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var px = x + dx;
                var py = y + dy;
                // The bounds are tested before the pixel is read. A point whose surroundings lie
                // wholly outside the picture therefore gives false and no error.
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && looks(shot.GetPixel(px, py)))
                    return true;
            }
        }
        return false;
    }
}
