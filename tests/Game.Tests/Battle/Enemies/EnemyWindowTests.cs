/*
 * Renders two sandbox scenes in a window and judges them by the pixels of the shot and by values
 * the scene recorded for that frame. Each sandbox builds its scene in Build and is polled through
 * IsReady, which also does the recording just before it first returns true, so Bars and Places
 * describe the pictured frame. The roster test looks for red along each health bar, and the deaths
 * test looks for body pixels round the recorded screen points. Screen points count y upwards while
 * the shot's pixels count it downwards, so both tests flip y before reading a pixel.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

/// <summary>
/// The enemies in a real window: every plain and special row lined up with its health bar, and three
/// deaths as they happen (a sliced zombie, a zombie thrown as a rag doll, a droid's death animation).
/// The pictures are kept.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class EnemyWindowTests
{
    /// <summary>
    /// The colours Drawn measures a pixel against; the last is also the colour of the roster's
    /// shelves.
    /// </summary>
    private static readonly Color[] _backgrounds = [new(0.11f, 0.13f, 0.17f), new(0.24f, 0.27f, 0.3f), new(0.38f, 0.43f, 0.5f)];

    private static BattleSceneUnitModuleRagDoll Doll(BattleSceneUnit unit) => unit.GetModule<BattleSceneUnitModuleRagDoll>(false, false)!;

    private static bool IsRed(Color p) => p.R > 0.6f && p.G < 0.35f && p.B < 0.35f;

    [WindowFact]
    public void Roster_ShowsEveryEnemyRow_WithItsRedHealthBar()
    {
        var roster = new RosterSandbox();
        var shot = SandboxWindow.Shoot(roster, "enemy-roster", 1500, _ => roster.IsReady);

        // The count is fixed, so adding or removing a row that EnemyRows lists means changing it
        // here.
        Assert.Equal(17, roster.Bars.Count);
        foreach (var (id, shown, fill, text, expected) in roster.Bars)
        {
            Assert.True(shown, $"{id} shows its bar");
            var red = 0;
            var total = 0;
            // Flips y into the shot's rows: in a shot 720 high, a fill centred at 700 is read on
            // row 20. The clamp keeps a bar off the picture from reading outside it.
            var y = Math.Clamp(shot.Height - (int)fill.Center.Y, 0, shot.Height - 1);
            // The left quarter of the fill, clear of a numbered bar's label.
            for (var x = (int)fill.X + 2; x < (int)(fill.X + fill.Width * 0.3f); x++)
            {
                total++;
                if (IsRed(shot.GetPixel(Math.Clamp(x, 0, shot.Width - 1), y)))
                    red++;
            }
            // A fill 60 wide starting at 10 is sampled at x 12 to 27, 16 pixels, of which at least
            // 13 must be red. The lower limit on total stops a collapsed fill from passing with
            // next to no samples.
            Assert.True(total > 8 && red > total * 0.8f, $"{id}'s bar at {fill.Center.X:0},{fill.Center.Y:0} is red ({red} of {total})");
            // A plain bar has no label, so both sides are null for it.
            Assert.Equal(expected, text);
        }
    }

    [WindowFact]
    public void Deaths_ShowASlice_ARagDoll_AndADeathAnimation()
    {
        var deaths = new DeathsSandbox();
        var shot = SandboxWindow.Shoot(deaths, "enemy-deaths", 1500, _ => deaths.IsReady);

        Assert.True(deaths.FlungGibs >= 3, $"the sliced zombie's gibs fly ({deaths.FlungGibs})");
        Assert.True(deaths.SlicedBodyHidden, "the sliced zombie's body is gone");
        Assert.True(deaths.DollFree, "the thrown zombie's bones are the physics'");
        Assert.Equal("death", deaths.DroidState);
        var drawnGibs = 0;
        foreach (var (name, centre) in deaths.Places)
        {
            // Gibs are small and dark in the shade, so they count with a gentler eye.
            var drawn = Drawn(shot, centre, name == "gib" ? 0.07f : 0.15f);
            // One gib may be hidden behind something or lost in shadow, so gibs are only tallied
            // here and judged together after the loop, while the doll and the droid must each be
            // seen.
            if (name == "gib")
                drawnGibs += drawn >= 2 ? 1 : 0;
            else
                Assert.True(drawn >= 6, $"the {name} at {centre.X:0},{centre.Y:0} shows {drawn} body pixels");
        }
        Assert.True(drawnGibs >= 2, $"{drawnGibs} gibs of the slice are seen, of {string.Join(" ", deaths.Places.Where(p => p.Name == "gib").Select(p => $"{p.At.X:0},{shot.Height - 1 - p.At.Y:0}"))}");
    }

    /// <summary>
    /// Samples a 49 pixel square round the point, every fourth pixel each way, so at most 13 by 13
    /// = 169 hits. Near the picture's edge the clamps repeat border pixels, and a repeated pixel
    /// counts each time.
    /// </summary>
    private static int Drawn(Texture2D shot, Vector3 centre, float contrast)
    {
        var drawn = 0;
        for (var dy = -24; dy <= 24; dy += 4)
        {
            for (var dx = -24; dx <= 24; dx += 4)
            {
                var x = Math.Clamp((int)centre.X + dx, 0, shot.Width - 1);
                // The same flip as for the bars, but to the exact mirrored row: 700 in a shot 720
                // high becomes 19.
                var y = Math.Clamp(shot.Height - 1 - (int)centre.Y + dy, 0, shot.Height - 1);
                if (SandboxWindow.FromBackground(shot.GetPixel(x, y), _backgrounds) > contrast)
                    drawn++;
            }
        }
        return drawn;
    }

    /// <summary>Every enemy row in a grid of shelves, its AI stopped so it stands for the picture.</summary>
    private sealed class RosterSandbox : Sandbox
    {
        private const int Columns = 3;
        private const float ColumnWidth = 3.3f;
        private const float RowHeight = 3.6f;

        private GameRuntime? _runtime;

        public List<BattleSceneUnit> Units { get; } = [];

        /// <summary>Each bar as it was in the pictured frame: row, shown, the fill's screen rectangle, its label and the label it should read.</summary>
        public List<(string Id, bool Shown, Rect Fill, string? Text, string? Expected)> Bars { get; } = [];

        public bool IsReady
        {
            // Reading this has a side effect: a read that returns true appends a record for each
            // unit to Bars. The test's count of 17 therefore holds only while polling stops at the
            // first true.
            get
            {
                // Waits for more than 30 frames and for each unit's bar to be initialized, since a
                // bar stays hidden for a short while after its unit is made.
                if (_runtime is not { Clock.FrameCount: > 30 } || !Units.All(u => u.GetModule<BattleSceneUnitModuleHealth>(false, false)?.HealthBar is { IsInitialized: true }))
                    return false;
                foreach (var unit in Units)
                {
                    var bar = unit.GetModule<BattleSceneUnitModuleHealth>(false, false)!.HealthBar!;
                    var numbers = bar as BattleSceneUnitHealthNumbers;
                    Bars.Add((unit.Data!.Id, bar.Bar!.GameObject.ActiveInHierarchy, bar.Fill!.GetScreenRect(), numbers?.Value?.Text, numbers is null ? null : $"{unit.CurHealth}/{unit.MaxHealth}"));
                }
                return true;
            }
        }

        public override void Build(GameRuntime runtime)
        {
            _runtime = runtime;
            // Caps the time one frame may add, so a slow window frame does not make the scene jump
            // ahead.
            runtime.Clock.MaximumDeltaTime = 1f / 60f;
            // The rows before the field adds its own gunner row to the table.
            var rows = EnemiesSandbox.EnemyRows().ToList();
            var controller = UnitBattleArena.Field(runtime);
            UnitTemplates.Register(runtime);
            var camera = MovementLevel.AddCamera(runtime);
            // With a half height of 11.1 the view runs from -0.4 to 21.8, which takes in six shelf
            // rows, the highest at 5 * 3.6 = 18.
            camera.Transform.Position = new Vector3(0f, 10.7f, -30f);
            camera.OrthographicSize = 11.1f;
            for (var i = 0; i < rows.Count; i++)
            {
                // Fills left to right, then upwards: index 4 is column 1 of row 1, so it stands at
                // x 0, y 3.6.
                var at = new Vector3((i % Columns - 1) * ColumnWidth, i / Columns * RowHeight, 0f);
                Shelf(runtime, at);
                var lift = rows[i].MoveType == UnitMoveType.Fly ? 0.4f : 0f;
                var unit = controller.UnitsFactory!.InstantUnit(rows[i], at + new Vector3(0f, lift, 0f), null)!;
                unit.SetTeam(1);
                unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)?.StopMachine();
                unit.GetModule<BattleSceneUnitModuleMovement>(false, false)?.RotateInstant(new Vector3(0f, 200f, 0f));
                // Some damage taken, so the white catch-up and the numbers show a hurt unit.
                unit.SetHealth(Math.Max(1, unit.MaxHealth * 2 / 3), unit.MaxHealth);
                Units.Add(unit);
            }
        }

        public override string Summary(HeadlessHost host) => $"roster {Units.Count}";

        private static void Shelf(GameRuntime runtime, Vector3 at)
        {
            var shelf = new GameObject(runtime, "shelf");
            // Half of the 0.3 height below the point, so the top of the shelf lies level with the
            // unit's feet position.
            shelf.Transform.Position = at + new Vector3(0f, -0.15f, 0.4f);
            shelf.Transform.LocalScale = new Vector3(ColumnWidth - 0.4f, 0.3f, 1.6f);
            MeshRenderer.Create(shelf, PrimitiveType.Cube, new Color(0.38f, 0.43f, 0.5f));
        }
    }

    /// <summary>Three enemies on the movement level, killed together: one by a blast, one by a light shot, a droid.</summary>
    private sealed class DeathsSandbox : Sandbox
    {
        private GameRuntime? _runtime;
        /// <summary>
        /// NaN means the units have not been killed yet; IsReady branches on it.
        /// </summary>
        private double _killedAt = double.NaN;

        public Camera? Camera { get; private set; }

        public BattleSceneUnitWalkZombie? Sliced { get; private set; }

        public BattleSceneUnitWalkZombie? Thrown { get; private set; }

        public BattleSceneUnit? Droid { get; private set; }

        public int FlungGibs { get; private set; }

        public bool SlicedBodyHidden { get; private set; }

        public bool DollFree { get; private set; }

        public string? DroidState { get; private set; }

        /// <summary>Screen points of the three deaths in the pictured frame.</summary>
        public List<(string Name, Vector3 At)> Places { get; } = [];

        public bool IsReady
        {
            get
            {
                // Until Build has run there is nothing to kill or capture.
                if (_runtime is null || Sliced is null)
                    return false;
                // Moves through three stages over many polls: wait for frame 41, kill, then
                // capture 0.45 s later. The NaN test must come first, because a comparison with
                // NaN is false and the wait below would be skipped at once.
                if (double.IsNaN(_killedAt))
                {
                    if (_runtime.Clock.FrameCount > 40)
                        Kill();
                    return false;
                }
                var since = _runtime.Clock.Time - _killedAt;
                if (since < 0.45)
                    return false;
                Capture();
                return true;
            }
        }

        public override void Build(GameRuntime runtime)
        {
            _runtime = runtime;
            runtime.Clock.MaximumDeltaTime = 1f / 60f;
            var level = MovementLevel.Build(runtime);
            UnitTemplates.Register(runtime);
            Camera = MovementLevel.AddCamera(runtime);
            Camera.Transform.Position = new Vector3(12f, 4.5f, -30f);
            Camera.OrthographicSize = 5f;
            var factory = level.Controller.UnitsFactory!;
            Sliced = (BattleSceneUnitWalkZombie)Spawn(factory, level, "unit_zombie_walker_1", 10, 1);
            Thrown = (BattleSceneUnitWalkZombie)Spawn(factory, level, "unit_zombie_walker_2", 14, 1);
            Droid = Spawn(factory, level, "unit_droid_1", 12, 6);
        }

        public override string Summary(HeadlessHost host) => "deaths";

        private void Capture()
        {
            // A gib counts as flung when it is active and has no parent; one still attached to the
            // body keeps its parent and is left out.
            var gibs = Sliced!.PartsFakeList.Where(g => g.GameObject.ActiveSelf && g.Transform.Parent is null).ToList();
            FlungGibs = gibs.Count;
            SlicedBodyHidden = Sliced.PartsList.All(p => !p.GameObject.ActiveSelf);
            // A bone that is not kinematic is moved by the physics and no longer by the animation,
            // so one kinematic bone or one without a body makes this false.
            DollFree = Doll(Thrown!).Parts.All(p => p.Rigidbody is { IsKinematic: false });
            DroidState = Droid!.Animator!.GetCurrentAnimatorStateInfo(0).Name;
            // The point is taken from the mesh where there is one, as it can sit away from the
            // gib's own origin.
            foreach (var gib in gibs)
                Places.Add(("gib", Camera!.WorldToScreenPoint(gib.GetComponentInChildren<MeshRenderer>()?.Transform.Position ?? gib.Transform.Position)));
            Places.Add(("rag doll", Camera!.WorldToScreenPoint(Doll(Thrown!).Parts[1].Transform.Position)));
            Places.Add(("droid", Camera.WorldToScreenPoint(Droid.PartsList[1].Transform.Position)));
        }

        private static BattleSceneUnit Spawn(IBattleSceneUnitFactory factory, MovementLevel level, string id, int x, int y)
        {
            var unit = factory.InstantUnit(UnitProvider.Instance.GetItem(id)!, level.Cell(x, y).Position, null)!;
            unit.SetTeam(1);
            // Without its machine the unit stays where it was put until Kill, which keeps it
            // inside the fixed camera's view.
            unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)?.StopMachine();
            return unit;
        }

        private void Kill()
        {
            // The three die in the same frame, so one wait and one shot serve them all. The
            // zombies stand on either side of the droid's column and are pushed up and inwards.
            _killedAt = _runtime!.Clock.Time;
            Hit(Sliced!, explosion: true, new Vector3(0.6f, 0.8f, 0f));
            Hit(Thrown!, explosion: false, new Vector3(-0.45f, 0.9f, 0f));
            Hit(Droid!, explosion: false, new Vector3(-1f, 0f, 0f));
        }

        private static void Hit(BattleSceneUnit unit, bool explosion, Vector3 direction)
        {
            // TakeDamage passes only an amount and a flag, so the kind and direction of the blow
            // are written into LastHit first. Set afterwards, they would come too late for a death
            // that starts inside the call.
            var hit = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.LastHit!;
            hit.Explosion = explosion;
            hit.WeaponType = WeaponArmorClassType.Light;
            hit.Fire = false;
            hit.Direction = direction;
            unit.TakeDamage(unit.MaxHealth * 10, true);
        }
    }
}
