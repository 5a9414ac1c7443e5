using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

/// <summary>The seven bosses on the movement level in a real window, each under its own health bar; the picture is kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BossesWindowTests
{
    /// <summary>
    /// The bosses in three rows on the level's floors, hurt by different amounts, their AI off; the worm's
    /// head is slid along the ground by the script, so its chain trails and its acid drops at each cell.
    /// </summary>
    private sealed class Lineup : Sandbox
    {
        public static readonly (string Id, int X, int Y, float Hurt)[] Places =
        [
            ("unit_boss_spider", 14, 11, 0.2f), ("unit_boss_hornet", 17, 12, 0.5f), ("unit_boss_super_soldier_2", 20, 11, 0.1f),
            ("unit_boss_toad_1", 14, 6, 0.35f), ("unit_boss_toad_2", 17, 6, 0.6f), ("unit_boss_super_soldier", 20, 6, 0.25f),
            ("unit_boss_worm", 13, 1, 0.4f),
        ];

        public List<BattleSceneUnit> Bosses { get; } = [];

        public override void Build(GameRuntime runtime)
        {
            runtime.Clock.MaximumDeltaTime = 1f / 60f;
            var level = MovementLevel.Build(runtime);
            var camera = MovementLevel.AddCamera(runtime);
            camera.Transform.Position = new Vector3(17f, 7f, -30f);
            UnitTemplates.Register(runtime);
            foreach (var (id, x, y, hurt) in Places)
            {
                var unit = level.Controller.UnitsFactory!.InstantUnit(id, level.Cell(x, y).Position, null)!;
                unit.SetTeam(1);
                unit.SetStat(StatType.Health, unit.MaxHealth * (1f - hurt));
                unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)?.GameObject.SetActive(false);
                if (unit is BattleSceneUnitBossWorm worm)
                    worm.SetParts(8);
                Bosses.Add(unit);
            }
            var head = Bosses[^1];
            var move = head.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
            var start = head.Transform.Position;
            var cells = 0;
            runtime.AddSystem(FramePhase.AfterInput, () =>
            {
                var along = MathF.Min(2.4f * (float)runtime.Clock.Time, 7.2f);
                head.Transform.Position = start + new Vector3(along, 0f, 0f);
                if ((int)along <= cells)
                    return;
                cells = (int)along;
                move.OnStepEvent?.Invoke(0, 0);
            });
        }

        public override string Summary(HeadlessHost host) => "";
    }

    private static bool Red(Color p) => p.R > 0.55f && p.G < 0.35f && p.B < 0.35f;

    [WindowFact]
    public void Bosses_SevenInAWindow_EachUnderARedHealthBarShowingItsHealth()
    {
        var lineup = new Lineup();
        var bars = new List<(string Id, string? Number, string Health, float Fill, float Share, Rect Screen)>();
        var segments = 0;
        var shot = SandboxWindow.Shoot(lineup, "bosses", 3000, runtime =>
        {
            // The worm's head has slid a few cells first, so its segments trail behind it.
            if (runtime.Clock.Time < 3.0)
                return false;
            foreach (var boss in lineup.Bosses)
            {
                var bar = (BattleSceneUnitHealthNumbers)boss.GetModule<BattleSceneUnitBossHealth>(false, false)!.HealthBar!;
                bars.Add((boss.Data!.Id, bar.Value?.Text, $"{boss.CurHealth}/{boss.MaxHealth}", bar.Fill!.SizeDelta.X / bar.FillWidth,
                    (float)boss.CurHealth / boss.MaxHealth, bar.Fill.GetScreenRect()));
            }
            segments = ((BattleSceneUnitBossWorm)lineup.Bosses[^1]).Parts.Count;
            return true;
        });

        Assert.Equal(7, bars.Count);
        foreach (var (id, number, health, fill, share, screen) in bars)
        {
            Assert.Equal(health, number);
            Assert.InRange(fill, share - 0.01f, share + 0.01f);
            // The left end of the fill, clear of the label, which every hurt bar still covers.
            var y = Math.Clamp(shot.Height - (int)screen.Center.Y, 0, shot.Height - 1);
            var red = 0;
            var total = 0;
            for (var x = (int)screen.X + 2; x < (int)(screen.X + screen.Width * 0.3f); x++)
            {
                total++;
                if (Red(shot.GetPixel(Math.Clamp(x, 0, shot.Width - 1), y)))
                    red++;
            }
            // A boss's many section marks cross the fill: most of it, not all, is red.
            Assert.True(total > 4 && red > total * 0.5f, $"{id}'s bar at {screen.Center.X:0},{screen.Center.Y:0} is red ({red} of {total})");
        }
        Assert.Equal(9, segments);
    }
}
