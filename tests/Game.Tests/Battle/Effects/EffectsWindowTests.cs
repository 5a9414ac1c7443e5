/*
 * Draws effects and weapons in a real window, saves one picture per test and checks the colour of
 * chosen pixels in it. Each test describes a Scene: Build places the units, Drive is called frame
 * by frame to start effects and finally ask for the picture, and Samples lists world points with
 * the colour expected there. Picture runs the window until the screenshot is taken, then loads the
 * file and projects each sample through the camera kept from that frame. Drive must therefore add
 * its samples during the run, at the moment when it knows where things are.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

/// <summary>The combat effects and the weapons without projectiles in a real window; the pictures are kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class EffectsWindowTests
{
    private const float Lower = CombatArena.LowerLane - 1f;

    /// <summary>A scene: built once, then driven each frame by game time until it says to take the picture.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Called once while the scene loads, after the arena and its camera exist.
        /// </summary>
        public required Action<GameRuntime, CombatArena> Build { get; init; }

        /// <summary>
        /// Gets the seconds of game time since its first call and returns true in the frame that
        /// should be photographed. It is not called again after that.
        /// </summary>
        public required Func<float, bool> Drive { get; init; }

        /// <summary>
        /// Read only after the window has closed. An empty list fails the test, so a scene that
        /// forgets its samples cannot pass.
        /// </summary>
        public List<(Vector3 World, string What, Func<Color, bool> Looks)> Samples { get; } = [];
    }

    /// <summary>
    /// Runs the scene in a window and judges the picture afterwards. The path is file, window,
    /// screenshot, decode, then one colour check per sample; a Drive that throws or does not finish
    /// fails before the samples are looked at.
    /// </summary>
    private static void Picture(string file, Scene scene)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        // Removing the picture of an earlier run makes the later existence check prove that this
        // run wrote one.
        File.Delete(path);
        // A fresh folder per run keeps saved data of one test from reaching another; the finally
        // block deletes it.
        var data = Path.Combine(Path.GetTempPath(), "mw-effects-" + Guid.NewGuid().ToString("N"));
        Camera? camera = null;
        try
        {
            // The frame limit ends a run whose Drive does not return true. The window then closes
            // without a screenshot and the existence check reports it.
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 1500, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                // A slow frame must not skip past a short-lived effect: game time moves at most one 60th per frame.
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                runtime.Scenes.Register("effects_" + file, _ =>
                {
                    var arena = CombatArena.Build(runtime, 10_000f);
                    arena.AddCamera();
                    scene.Build(runtime, arena);
                });
                runtime.Scenes.LoadNow("effects_" + file);
                var start = -1.0;
                var requested = false;
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    // Quitting waits for the frame after the request, so that the requested frame
                    // is still rendered and saved.
                    if (requested)
                    {
                        runtime.App.Quit();
                        return;
                    }
                    // The first frames are left out, and the start time is taken after them, so
                    // Drive sees its time begin at 0. The -1 marks a start that has not been
                    // taken.
                    if (runtime.Clock.FrameCount < 10)
                        return;
                    if (start < 0)
                        start = runtime.Clock.Time;
                    if (!scene.Drive((float)(runtime.Clock.Time - start)))
                        return;
                    // The camera is stored in the same frame as the screenshot, because the
                    // samples are projected only after the run and must match this view.
                    camera = Camera.Main(runtime);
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
        Console.WriteLine($"screenshot: {path}");
        var shot = RaylibImageCodec.Decode(path, file)!;
        Assert.NotEmpty(scene.Samples);
        foreach (var (world, what, looks) in scene.Samples)
        {
            var screen = camera!.WorldToScreenPoint(world);
            var x = (int)MathF.Round(screen.X);
            // Screen points count up from the bottom and image rows count down from the top, so y
            // is flipped: in a picture 720 high, screen y 0 is row 719.
            var y = shot.Height - 1 - (int)MathF.Round(screen.Y);
            // Clamping lets a sample just outside the picture read the border pixel instead of
            // failing on the index; the message still reports the unclamped point.
            var pixel = shot.GetPixel(Math.Clamp(x, 0, shot.Width - 1), Math.Clamp(y, 0, shot.Height - 1));
            Assert.True(looks(pixel) || Near(shot, x, y, looks), $"{what} at {screen.X:0},{screen.Y:0} is {pixel}");
        }
    }

    // Thin and faded lines can fall between pixels: any pixel within three of the point will do.
    private static bool Near(Texture2D shot, int x, int y, Func<Color, bool> looks)
    {
        // Covers a square of 7 by 7 pixels around the point and skips those outside the picture,
        // so one matching pixel is enough.
        for (var dy = -3; dy <= 3; dy++)
        {
            for (var dx = -3; dx <= 3; dx++)
            {
                var px = x + dx;
                var py = y + dy;
                if (px >= 0 && py >= 0 && px < shot.Width && py < shot.Height && looks(shot.GetPixel(px, py)))
                    return true;
            }
        }
        return false;
    }

    // The point along a drawn path farthest from every unit's upright body.
    private static Vector3 ClearestPoint(List<Vector3> path, Vector3[] centres)
    {
        // Walks each segment in 21 samples, ends included, and keeps the one whose nearest body is
        // farthest away. The path needs at least one point; with exactly one, that point is
        // returned.
        var best = path[0];
        // Starting below zero lets the first sample win even if it touches a body. Later ties keep
        // the earlier point.
        var bestClearance = -1f;
        for (var i = 0; i + 1 < path.Count; i++)
        {
            for (var step = 0; step <= 20; step++)
            {
                // A body counts as an upright line of CombatDummy.Height around its centre.
                // Clamping the sample's y to that line finds the nearest point on it: beside the
                // body only the horizontal gap counts, above it the distance to the top end. Depth
                // is ignored.
                var p = Vector3.Lerp(path[i], path[i + 1], step / 20f);
                var clearance = float.MaxValue;
                foreach (var c in centres)
                    clearance = MathF.Min(clearance, Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(c.X, Math.Clamp(p.Y, c.Y - CombatDummy.Height * 0.5f, c.Y + CombatDummy.Height * 0.5f))));
                if (clearance > bestClearance)
                {
                    bestClearance = clearance;
                    best = p;
                }
            }
        }
        return best;
    }

    private static CombatDummy Unit(GameRuntime runtime, BattleSceneController controller, string name, float x, float y, int team, Color color) =>
        CombatDummy.Create(runtime, controller, name, new Vector3(x, y, 0f), 10_000f, team, color);

    /// <summary>
    /// Compares channels with each other instead of with fixed values, so a fading line still
    /// counts: (0.2, 0.5, 0.6) passes, while white or grey does not.
    /// </summary>
    private static bool Cyan(Color p) => p.B > p.R + 0.15f && p.G > p.R + 0.1f;

    [WindowFact]
    public void Area_ABlastAndALightningChainOverThreeEnemies_ItsLinksCyan()
    {
        CombatArena? field = null;
        CombatDummy? owner = null;
        CombatDummy? struck = null;
        CombatDummy? struckA = null;
        CombatDummy? struckB = null;
        CombatDummy? struckC = null;
        // The variable needs a value before a lambda may capture it, so this first scene supplies
        // Build and a placeholder Drive. The second scene below takes over Build and replaces
        // Drive.
        var scene = new Scene
        {
            Build = (runtime, arena) =>
            {
                field = arena;
                owner = Unit(runtime, arena.Controller, "player", -3.6f, Lower, 0, new Color(0.35f, 0.55f, 0.85f));
                CombatArena.Equip(owner, "item_weapon_pistol");
                struck = Unit(runtime, arena.Controller, "struck", -1.6f, 3f, 1, new Color(0.78f, 0.45f, 0.3f));
                struckA = Unit(runtime, arena.Controller, "a", -3.3f, 3.4f, 1, new Color(0.7f, 0.5f, 0.35f));
                struckB = Unit(runtime, arena.Controller, "b", 0f, 4.4f, 1, new Color(0.7f, 0.5f, 0.35f));
                struckC = Unit(runtime, arena.Controller, "c", -2.2f, 5.3f, 1, new Color(0.7f, 0.5f, 0.35f));
                Unit(runtime, arena.Controller, "blasted", -1f, Lower, 1, new Color(0.7f, 0.5f, 0.35f));
            },
            Drive = _ => true,
        };
        var fired = false;
        // Drive reads the variable when it runs, so its samples land in this second scene, which
        // is the one passed to Picture.
        scene = new Scene
        {
            Build = scene.Build,
            Drive = t =>
            {
                // The frame after the strike: the lines are at their brightest before they fade.
                if (fired)
                    return true;
                // Set before the strike, so the effects are started once and the next call asks
                // for the picture.
                fired = true;
                var factory = field!.Controller.EffectsFactory!;
                var lightning = (BattleSceneEffectAoeLightning)factory.InstantEffect(owner!, EffectProvider.Instance.GetItem("effect_unit_player_chain_lightning_1")!, struck!.Position, Vector3.Zero, struck.HitBox)!;
                // One link for each of a, b and c. The struck unit is where the chain starts and
                // gets no link of its own.
                Assert.Equal(3, lightning.Paths.Count);
                // Each link's point farthest from every body: a point under a unit shows nothing of the link.
                var bodies = new[] { struck.Position, struckA!.Position, struckB!.Position, struckC!.Position };
                foreach (var path in lightning.Paths)
                {
                    var clear = ClearestPoint(path, bodies);
                    scene.Samples.Add((clear, "a lightning link", Cyan));
                }
                var blast = new Vector3(-1.4f, -2.6f, 0f);
                factory.InstantEffect(owner!, EffectProvider.Instance.GetItem("effect_unit_player_aoe_blast")!, blast);
                scene.Samples.Add((blast with { Z = -0.35f }, "the blast", p => p.R > 0.7f && p.R > p.B + 0.3f));
                return false;
            },
        };
        Picture("effects-area.png", scene);
    }

    [WindowFact]
    public void Weapons_BeamBoltRailFlameAndSaw()
    {
        // Build fills this by weapon id, and Drive and Use look up the shooter's weapon and its
        // target in it. Use before Build would fail on the missing key.
        var weapons = new Dictionary<string, (BattleSceneWeapon Weapon, CombatDummy Target)>();
        var stage = 0;
        var scene = new Scene { Build = (_, _) => { }, Drive = _ => true };
        void Use(string id) => weapons[id].Weapon.StartUse(weapons[id].Target.Position, weapons[id].Target.HitBox);
        scene = new Scene
        {
            Build = (runtime, arena) =>
            {
                // Each weapon has a row at its own height, so the shots do not cross and each
                // sample can name one weapon.
                var rows = new (string Weapon, float Y)[]
                {
                    (WeaponKindTemplates.Laser, 4.2f),
                    (WeaponKindTemplates.LightningGun, 2f),
                    (WeaponKindTemplates.Railgun, -0.2f),
                    (WeaponKindTemplates.Flamethrower, -2.4f),
                    (WeaponKindTemplates.DroidSaw, Lower),
                };
                foreach (var (id, y) in rows)
                {
                    var shooter = Unit(runtime, arena.Controller, "shooter_" + id, -3.8f, y, 0, new Color(0.35f, 0.55f, 0.85f));
                    // The saw's target stands 2.6 from its shooter, the others 3.6, because the
                    // saw has to lunge to it.
                    var target = Unit(runtime, arena.Controller, "target_" + id, id == WeaponKindTemplates.DroidSaw ? -1.2f : -0.2f, y, 1, new Color(0.78f, 0.45f, 0.3f));
                    weapons[id] = (CombatArena.Equip(shooter, id), target);
                }
            },
            // The flame first, for its slow stream to reach; then the saw's lunge, the beam's sweep, and last the two flashes.
            Drive = t =>
            {
                // The flame is started again whenever it is ready, in all stages, so its stream is
                // still running when the picture is taken.
                if (weapons[WeaponKindTemplates.Flamethrower].Weapon.IsReady)
                    Use(WeaponKindTemplates.Flamethrower);
                var beam = (BattleSceneWeaponBeam)weapons[WeaponKindTemplates.Laser].Weapon;
                // The weapons take different times to show, so they start in stages that end
                // together. A case whose condition is not met yet falls to default and waits for
                // the next frame.
                switch (stage)
                {
                    case 0 when t > 1.5f:
                        Use(WeaponKindTemplates.DroidSaw);
                        Use(WeaponKindTemplates.Laser);
                        stage = 1;
                        return false;
                    // Waits for the beam's actual length instead of a fixed time, so the two short
                    // flashes start only when the beam has grown past 3.
                    case 1 when beam.Beam!.Transform.LocalScale.Z > 3f:
                        Use(WeaponKindTemplates.LightningGun);
                        Use(WeaponKindTemplates.Railgun);
                        stage = 2;
                        // The flashes get one frame to appear; the next call enters stage 2, adds
                        // the samples and asks for the picture.
                        return false;
                    case 2:
                        break;
                    default:
                        return false;
                }
                // The shots run half a body height above the y at which the units were placed, so
                // the samples are raised by that amount.
                var middle = CombatDummy.Height * 0.5f;
                scene.Samples.Add((new Vector3(-2f, 4.2f + middle, 0f), "the beam", p => p.R > 0.7f && p.B > 0.4f && p.G < 0.5f));
                // The point is read from the drawn line itself, so the sample follows the bolt's
                // real shape instead of the straight line to the target.
                var bolt = ((BattleSceneWeaponLineRender)weapons[WeaponKindTemplates.LightningGun].Weapon).LineRenderMain!.Render!;
                scene.Samples.Add((bolt.GetPosition(2), "the bolt", Cyan));
                scene.Samples.Add((new Vector3(-1.6f, -0.2f + middle, 0f), "the rail", p => p.R > 0.8f && p.G > 0.8f && p.B > 0.8f));
                scene.Samples.Add((new Vector3(-2.2f, -2.4f + middle, 0f), "the flame", p => p.R > 0.7f && p.G is > 0.25f and < 0.8f && p.B < 0.4f));
                // Metal is recognised as red and green nearly equal at medium brightness. The
                // point moves with the weapon, so the lunge does not spoil it.
                scene.Samples.Add((weapons[WeaponKindTemplates.DroidSaw].Weapon.GetUsePoint().Position + new Vector3(0.2f, 0f, 0f), "the saw", p => MathF.Abs(p.R - p.G) < 0.1f && p.R is > 0.35f and < 0.85f));
                return true;
            },
        };
        Picture("effects-weapons.png", scene);
    }

    [WindowFact]
    public void Player_BerserkOutline_GoldShield_AndACriticalBurst()
    {
        CombatArena? field = null;
        CombatDummy? furious = null;
        CombatDummy? shielded = null;
        CombatDummy? striker = null;
        CombatDummy? victim = null;
        var struck = false;
        var scene = new Scene { Build = (_, _) => { }, Drive = _ => true };
        scene = new Scene
        {
            Build = (runtime, arena) =>
            {
                field = arena;
                var factory = arena.Controller.EffectsFactory!;
                furious = Unit(runtime, arena.Controller, "furious", -2.8f, 2.6f, 0, new Color(0.35f, 0.55f, 0.85f));
                factory.InstantEffect(furious, EffectProvider.Instance.GetItem("effect_unit_player_berserk")!);
                // The deaths are announced after the berserk effect has started, so it is there to
                // receive them. The fallen units are placed far below, at y = -20, away from the
                // sampled spots.
                for (var i = 0; i < 8; i++)
                    EventManager.Instance!.Publish(new BattleSceneUnitDeathEvent(Unit(runtime, arena.Controller, "fallen" + i, 6f + i, -20f, 1, Color.White)));
                shielded = Unit(runtime, arena.Controller, "shielded", 1.8f, 2.6f, 0, new Color(0.35f, 0.55f, 0.85f));
                factory.InstantEffect(shielded, EffectProvider.Instance.GetItem("effect_unit_player_invulnerable_1")!);
                striker = Unit(runtime, arena.Controller, "striker", -3.5f, Lower, 0, new Color(0.35f, 0.55f, 0.85f));
                victim = Unit(runtime, arena.Controller, "victim", -1.2f, Lower, 1, new Color(0.78f, 0.45f, 0.3f));
            },
            Drive = t =>
            {
                // The outline and the shield get 0.3 s to show before the short burst is started.
                if (t < 0.3f)
                    return false;
                // The strike falls in the first frame from 0.3 s on and the picture in the first
                // one after 0.36 s, a few frames later, while the burst is still visible.
                if (struck)
                    return t > 0.36f;
                struck = true;
                var critical = (BattleSceneEffectPlayerCritical)field!.Controller.EffectsFactory!.InstantEffect(striker!, EffectProvider.Instance.GetItem("effect_unit_player_critical_1")!)!;
                // Execute is called directly with a hand-made hit, so no shot has to land. The hit
                // points along +X, and the burst is sampled one unit from the victim in that
                // direction.
                critical.Execute(new BattleSceneWeapon.BattleSceneWeaponHitInfo(victim!.HitBox, victim.Position, Vector3.UnitX, 40, null));
                var burst = victim.Position + Vector3.UnitX;
                scene.Samples.Add((burst with { Z = -2f }, "the critical burst", p => p.R > 0.6f && p.G < 0.35f));
                scene.Samples.Add((furious!.Position + new Vector3(0.55f, 0f, 0f), "the berserk outline", p => p.R > 0.8f && p.G < 0.3f));
                scene.Samples.Add((shielded!.Position + new Vector3(0.9f, 0f, -0.4f), "the gold shield", p => p.R > p.B + 0.25f && p.G > p.B + 0.15f));
                return false;
            },
        };
        Picture("effects-player.png", scene);
    }
}
