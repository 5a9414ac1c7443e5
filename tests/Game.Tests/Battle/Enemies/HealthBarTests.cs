/*
 * Checks the health bars that units show on the battle window's canvas: fill width, appearing and
 * hiding, the delayed white fill, placement at the screen's edges, section marks and the cost of a
 * steady bar. Rig adds the camera before a test spawns a unit, and Module and Bar then reach the
 * bar through the unit's health module. Some tests call Refresh directly to fix the numbers,
 * others go through damage, so the unit's own path to the bar is covered too. Timed checks step
 * the rig's clock, and their waits are chosen to fall just before or after a delay.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class HealthBarTests
{
    /// <summary>
    /// Width of a full fill in canvas units; a quarter of the health gives 60.
    /// </summary>
    private const float FillWidth = 240f;

    /// <summary>A rig with the camera the bars are placed by, made before any unit so their modules find it.</summary>
    private static MovementRig Rig()
    {
        var rig = new MovementRig();
        MovementLevel.AddCamera(rig.Runtime);
        return rig;
    }

    private static BattleSceneUnitModuleHealth Module(BattleSceneUnit unit) => unit.GetModule<BattleSceneUnitModuleHealth>(false, false)!;

    private static BattleSceneUnitHealth Bar(BattleSceneUnit unit) => Module(unit).HealthBar!;

    /// <summary>
    /// 90 of 60 would be a share of 1.5 and is held at 1, giving 240; -5 is held at 0, giving an
    /// empty fill.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f, 1f)]
    [InlineData(15f, 60f, 0.25f)]
    [InlineData(90f, 60f, 1f)]
    [InlineData(-5f, 60f, 0f)]
    public void TheFill_IsTheHealthShare_ClampedToTheBar(float health, float max, float share)
    {
        using var rig = Rig();
        var bar = Bar(rig.Walker(8, 1));

        bar.Refresh(health, max, false);

        Assert.Equal(share * FillWidth, bar.Fill!.SizeDelta.X, 2);
    }

    [Fact]
    public void AUnitWithAMaximumOfZero_IsDrawnAgainstAMaximumOfOne()
    {
        using var rig = Rig();
        var unit = rig.Walker(8, 1);

        // One health against a maximum taken as 1 is a share of 1, so the fill is full and nothing
        // is divided by zero.
        unit.SetHealth(1, 0);

        Assert.Equal(FillWidth, Bar(unit).Fill!.SizeDelta.X, 2);
    }

    [Fact]
    public void ABar_ShowsOnlyAFifthOfASecondAfterTheUnitIsMade_AndHidesWhenItDies()
    {
        using var rig = Rig();
        var unit = rig.Walker(8, 1);
        var bar = Bar(unit);
        // A single frame is well short of the 0.2 s delay; the 0.25 s below passes it.
        rig.Step();
        Assert.False(bar.Bar!.GameObject.ActiveSelf);

        rig.Seconds(0.25f);
        Assert.True(bar.IsInitialized);
        Assert.True(bar.Bar.GameObject.ActiveInHierarchy);

        unit.TakeDamage(unit.MaxHealth * 10, true);
        // No frame is stepped after the blow, so the bar has to hide within the damage call
        // itself.
        Assert.False(bar.IsInitialized);
        Assert.False(bar.Bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABurstOfHits_RestartsTheWhiteCatchUp_SoItMovesOnlyATenthOfASecondAfterTheLastHit()
    {
        using var rig = Rig();
        var unit = rig.Walker(8, 1);
        // Invincibility is turned off so the hits take health, and the wait lets the bar appear
        // before the first one.
        unit.SetState(UnitStateType.IsInvincible, false, true);
        rig.Seconds(0.3f);
        var bar = Bar(unit);
        var damage = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!;

        // The four hits span 0.24 s, longer than the 0.1 s delay, yet no gap between them exceeds
        // 0.06 s. The white fill stays full only if each hit starts the delay again.
        for (var i = 0; i < 4; i++)
        {
            damage.TakeDamagePure(5, false);
            rig.Seconds(0.06f);
            Assert.Equal(FillWidth, bar.WhiteFill!.SizeDelta.X, 2);
        }
        // Four hits of 5 leave 40 of the walker's 60, a fill of 160, while the white one still
        // stands at 240.
        Assert.Equal(40f / 60f * FillWidth, bar.Fill!.SizeDelta.X, 2);

        // Now 0.14 s after the last hit, so the white fill has begun to shrink; the further 0.4 s
        // lets it reach the red one.
        rig.Seconds(0.08f);
        Assert.True(bar.WhiteFill!.SizeDelta.X < FillWidth);
        rig.Seconds(0.4f);
        Assert.Equal(bar.Fill.SizeDelta.X, bar.WhiteFill.SizeDelta.X, 2);
    }

    /// <summary>
    /// The columns are a label, the target as a fraction of the screen, whether the triangle
    /// replaces the bar, and the triangle's turn in degrees, where 0 points up and 90 points left.
    /// The angle is checked only for rows that show the triangle. Past a corner the vertical edge
    /// decides it, so "upper right" has 0.
    /// </summary>
    public static TheoryData<string, Vector2, bool, float> Edges() => new()
    {
        // Screen fractions of where the unit is put: inside, past each edge, and past the upper-right corner.
        { "inside", new Vector2(0.5f, 0.4f), false, 0f },
        { "above", new Vector2(0.5f, 1.6f), true, 0f },
        { "below", new Vector2(0.5f, -0.6f), true, 180f },
        { "right", new Vector2(1.6f, 0.5f), true, -90f },
        { "left", new Vector2(-0.6f, 0.5f), true, 90f },
        { "upper right", new Vector2(1.6f, 1.6f), true, 0f },
        // On the screen but by its side or under the HUD's top bar: the whole bar is moved into view.
        { "at the right wall", new Vector2(0.99f, 0.4f), false, 0f },
        { "at the left wall", new Vector2(0.01f, 0.4f), false, 0f },
        { "under the top bar", new Vector2(0.5f, 0.97f), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void AUnitOffScreen_ShowsTheTriangleInFromTheEdgeItLeftBy_ClearOfTheTopBar_PointingThere(string where, Vector2 screen, bool triangle, float angle)
    {
        using var rig = Rig();
        var unit = rig.Walker(8, 1);
        var bar = Bar(unit);
        rig.Seconds(0.3f);
        var camera = Camera.Main(rig.Runtime)!;
        var canvas = rig.Runtime.FindObjectOfType<WindowBattleSceneTransforms>()!.CanvasRectTransform!;
        var size = canvas.Rect.Size;
        // The unit's own depth is passed back to ScreenToWorldPoint so the target lies at the same
        // distance from the camera.
        var depth = camera.WorldToScreenPoint(unit.Position).Z;
        var world = camera.ScreenToWorldPoint(new Vector3(screen.X * rig.Runtime.Screen.Width, screen.Y * rig.Runtime.Screen.Height, depth));
        var offsets = Module(unit).Offsets;

        // Moves the unit by the gap between the target and its bar's anchor, position plus
        // offsets, so that the anchor and not the unit's origin lands on the chosen fraction.
        unit.Transform.Position += world - (unit.Position + offsets);
        rig.Step();

        Assert.Equal(triangle, bar.Triangle!.GameObject.ActiveSelf);
        Assert.Equal(!triangle, bar.Bar!.GameObject.ActiveSelf);
        var placed = bar.GetComponent<RectTransform>()!.AnchoredPosition;
        // Where the bar would go with no limits. Each case below replaces only the axis that is
        // held back, so the other must still follow the unit.
        var own = canvas.WorldToCanvasPosition(camera, unit.Position + offsets);
        var expected = where switch
        {
            // Under the HUD's top bar; past a corner the triangle keeps to the screen's side too.
            "above" => own with { Y = size.Y - BattleSceneUnitModuleHealth.TopInset },
            "upper right" => new Vector2(size.X - 100f, size.Y - BattleSceneUnitModuleHealth.TopInset),
            "below" => own with { Y = 100f },
            "right" => own with { X = size.X - 100f },
            "left" => own with { X = 100f },
            "at the right wall" => own with { X = size.X - bar.Bar!.SizeDelta.X / 2f - BattleSceneUnitModuleHealth.SideMargin },
            "at the left wall" => own with { X = bar.Bar!.SizeDelta.X / 2f + BattleSceneUnitModuleHealth.SideMargin },
            "under the top bar" => own with { Y = size.Y - BattleSceneUnitModuleHealth.TopInset },
            _ => own,
        };
        Assert.Equal(expected.X, placed.X, 1);
        Assert.Equal(expected.Y, placed.Y, 1);
        if (triangle)
        {
            // Cosine and sine are compared because the angle may be reported as 270 where -90 is
            // expected, which is the same direction.
            var z = bar.Triangle.Transform.LocalEulerAngles.Z * MathF.PI / 180f;
            Assert.Equal(MathF.Cos(angle * MathF.PI / 180f), MathF.Cos(z), 3);
            Assert.Equal(MathF.Sin(angle * MathF.PI / 180f), MathF.Sin(z), 3);
        }
    }

    /// <summary>
    /// The marks are the maximum divided by 300, rounded up: 301 has started a second section, and
    /// 0 has started none.
    /// </summary>
    [Theory]
    [InlineData(300, 1)]
    [InlineData(301, 2)]
    [InlineData(900, 3)]
    [InlineData(0, 0)]
    public void TheNumberedBar_ShowsOneSectionMarkPerStarted300_AndTheNumbers(int max, int marks)
    {
        using var rig = Rig();
        var tank = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_tank_1")!, 8, 1);
        var bar = Assert.IsType<BattleSceneUnitHealthNumbers>(Bar(tank));
        rig.Step();

        bar.Refresh(max / 2, max, false);

        Assert.Equal(marks, bar.Separators.Count);
        // The mark list is right at once, but the children are counted a frame later, when marks
        // dropped by the refresh must have left the tree as well.
        rig.Step();
        Assert.Equal(marks, bar.SeparatorTrans!.ChildList.Count);
        Assert.Equal($"{max / 2}/{max}", bar.Value!.Text);
    }

    [Fact]
    public void ABarWhoseUnitAndHealthStayPut_ChangesNoRectOrTextFromFrameToFrame()
    {
        using var rig = Rig();
        var unit = rig.Walker(8, 1);
        var bar = Bar(unit);
        var tank = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_tank_1")!, 8, 3);
        var numbers = (BattleSceneUnitHealthNumbers)Bar(tank);
        rig.Seconds(0.3f);
        // Off the left edge: the triangle is placed and turned every frame.
        var camera = Camera.Main(rig.Runtime)!;
        var depth = camera.WorldToScreenPoint(unit.Position).Z;
        var world = camera.ScreenToWorldPoint(new Vector3(-0.6f * rig.Runtime.Screen.Width, 0.5f * rig.Runtime.Screen.Height, depth));
        unit.Transform.Position += world - (unit.Position + Module(unit).Offsets);
        bar.Refresh(30, 60, true);
        numbers.Refresh(450, 900, true);
        // Lets both bars settle on the new numbers and position before the baseline is read.
        rig.Step(2);
        var ui = rig.Runtime.Ui;
        var (revision, triangle) = (ui.Revision, bar.Triangle!.Transform.Version);

        var allocated = 0L;
        for (var frame = 0; frame < 5; frame++)
        {
            // Only the two Refresh calls are measured, on this thread, as the frame step may
            // allocate for reasons of its own.
            var before = GC.GetAllocatedBytesForCurrentThread();
            bar.Refresh(30, 60, true);
            numbers.Refresh(450, 900, true);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            rig.Step();
        }

        Assert.True(bar.Triangle.GameObject.ActiveSelf);
        // The version would rise if the triangle were placed or turned again, even to the same
        // values.
        Assert.Equal(triangle, bar.Triangle.Transform.Version);
        // The same numbers are not formatted again.
        Assert.Equal(0, allocated);
        Assert.Equal("450/900", numbers.Value!.Text);
        Assert.Equal(revision, ui.Revision);
    }

    [Fact]
    public void TheNumberedBar_DropsMarksFromTheFront_WhenTheMaximumFalls()
    {
        using var rig = Rig();
        var tank = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_tank_1")!, 8, 1);
        var bar = (BattleSceneUnitHealthNumbers)Bar(tank);
        // 900 gives three marks and 300 leaves one. The survivor must be the former last mark, not
        // a new object.
        bar.Refresh(900, 900, false);
        var last = bar.Separators[^1];

        bar.Refresh(300, 300, false);

        Assert.Equal([last], bar.Separators);
    }

    [Theory]
    [InlineData("unit_zombie_walker_1", typeof(BattleSceneUnitHealth))]
    [InlineData("unit_zombie_tank_1", typeof(BattleSceneUnitHealthNumbers))]
    [InlineData("unit_player_1", typeof(BattleSceneUnitHealthNumbers))]
    public void PlainUnitsShowThePlainBar_SpecialUnitsAndThePlayerTheNumberedOne_AndABarGoesWithItsUnit(string id, Type kind)
    {
        using var rig = Rig();
        if (id == "unit_player_1")
            rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem(id)!, 8, 1);
        var bar = Bar(unit);

        Assert.Equal(kind, bar.GetType());
        // The bar hangs under the window and not under its unit, so destroying the unit does not
        // take it along through the hierarchy; the unit's side has to remove it, which is checked
        // after two frames.
        Assert.Same(rig.Runtime.FindObjectOfType<WindowBattleSceneTransforms>()!.HealthTransform.Transform, bar.Transform.Parent);

        unit.GameObject.Destroy();
        rig.Step(2);
        Assert.False(EngineObject.IsAlive(bar));
    }

    [Fact]
    public void AUnitOfADelayedPoint_KeepsItsBarHiddenUntilItShows()
    {
        using var rig = Rig();
        var walker = MovementRig.WalkerRecord();
        var point = new GameObject(rig.Runtime, "point").AddComponent<BattleFieldSpawnerPoint>();
        point.Transform.Position = rig.Cell(8, 1).Position;
        point.Type = BattleFieldSpawnerPoint.PointType.MonstersWalk;
        point.SpawnDelay = 0.5f;
        var spawner = new GameObject(rig.Runtime, "spawner").AddComponent<BattleFieldSceneSpawner>();
        var stage = new Static.Stage { Id = "hb_stage", Type = StageType.Usual };
        var wave = new Static.StageLevel
        {
            Id = "hb_wave",
            SpawnsUsual = [new Static.Spawn(walker.Id, 100)],
            Goal = [new Static.SpawnGoal(walker.Id, 1)],
            SpawnBossPeriod = 99,
            SpawnDelay = 1000f,
            Max = 99,
            HealthMultiplier = 1f,
            DamageMultiplier = 1f,
        };
        // The order matters: the spawner gets its stage and waves, then wave 0 is set up, then the
        // start event is published. Units[0] is read with no frame between, so the walker must
        // exist by then although it is not yet shown.
        spawner.Initialize(rig.Controller, stage, [wave]);
        spawner.InitializeWave(0);
        EventManager.Instance!.Publish(new BattleSceneStartEvent(rig.Controller));
        var unit = (BattleSceneUnit)spawner.Units[0];
        rig.Step();
        var bar = Bar(unit);
        Assert.False(bar.GameObject.ActiveSelf);

        // The bar is still hidden after 0.8 s, past the point's 0.5 s delay, and must be visible
        // by about 1.1 s, when the unit is ready.
        rig.Seconds(0.8f);
        Assert.False(bar.GameObject.ActiveSelf);
        rig.Seconds(0.3f);
        Assert.True(unit.IsReady);
        Assert.True(bar.GameObject.ActiveSelf);
    }
}
