namespace Duskwater.Ironvale;

/// <summary>Crawlers stick to the floor, wall or ceiling cell under their feet, standing at its centre.</summary>
internal static class CrawlerPlacement
{
    public static void Place(BattleSceneEntity unit)
    {
        if (BattleSceneGraphBuilder.Instance is not { GraphsOriginal: not null } builder)
            return;
        var cell = builder.GetGraphByPositionVerticalHorizontal(unit.LowerMass.Position, true);
        unit.SetPosition(cell, false);
        unit.Transform.Position = cell.Position;
    }
}
