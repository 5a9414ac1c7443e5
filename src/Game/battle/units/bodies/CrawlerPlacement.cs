namespace Duskwater.Ironvale;

/// <summary>Crawlers stick to the floor, wall or ceiling cell under their feet, standing at its centre.</summary>
internal static class CrawlerPlacement
{
    public const float MaxSnap = 1.5f;

    public static void Place(BattleSceneEntity unit)
    {
        if (unit.Grid is not { GraphsOriginal: not null } builder)
            return;
        var feet = unit.LowerMass.Position;
        var cell = builder.GetGraphByPositionVerticalHorizontal(feet, true);
        unit.SetPosition(cell, false);
        // Only a unit placed slightly off its surface is pulled onto it; one placed away from the grid's
        // surfaces (a lineup, a hand-placed show) stays where it was put.
        if (System.Numerics.Vector3.Distance(cell.Position, feet) <= MaxSnap)
            unit.Transform.Position = cell.Position;
    }
}
