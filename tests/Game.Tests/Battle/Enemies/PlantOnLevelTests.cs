using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

/// <summary>Creeping plants on a shipped level, spawned and moved by the battle itself.</summary>
public sealed class PlantOnLevelTests
{
    [Fact]
    public void Spitter_OnAShippedLevel_CreepsUpAndDownItsWall_AndStaysOnItsCells()
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 2, 0));
        // The booster offered at the start is declined as a player taps it away.
        rig.T.RunUntil(() =>
        {
            rig.Windows.Get<WindowBattleSceneBooster>()?.Close();
            return rig.Controller is { State: BattleSceneStateType.InProgress };
        }, "the fight under way", 1200);
        var controller = rig.UntilFighting();
        controller.Player!.SetState(UnitStateType.IsInvincible, true, true);
        var seen = new Dictionary<BattleSceneUnit, (Vector3 Start, float Low, float High)>();
        var faults = new List<string>();
        // A minute of the fight: every live spitter keeps to its wall's column and to wall cells.
        for (var frame = 0; frame < 3600 && faults.Count == 0; frame++)
        {
            rig.T.Step();
            foreach (var unit in controller.Spawner!.Units.OfType<BattleSceneUnit>())
            {
                if (unit.Data?.Id != "unit_plant_spitter_1" || unit.GetState(UnitStateType.IsDead) || !unit.GameObject.ActiveInHierarchy)
                    continue;
                var at = unit.Transform.Position;
                var track = seen.TryGetValue(unit, out var known) ? known : (Start: at, Low: at.Y, High: at.Y);
                seen[unit] = (track.Start, MathF.Min(track.Low, at.Y), MathF.Max(track.High, at.Y));
                if (MathF.Abs(at.X - track.Start.X) > 0.01f || unit.CurrentGraph is not { IsVertical: true })
                    faults.Add($"{unit.GameObject.Name} at {at} (from {track.Start}) on {unit.CurrentGraph}");
            }
        }
        Assert.Empty(faults);
        Assert.NotEmpty(seen);
        Assert.Contains(seen.Values, t => t.High - t.Low >= 1f);
        Assert.DoesNotContain("cant move on not vertical", rig.T.Log.Infos);
    }
}
