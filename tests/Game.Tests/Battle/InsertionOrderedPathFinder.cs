namespace Duskwater.Ironvale.Tests.Battle;

/// <summary>
/// The search written the plain way: an insertion-ordered open list scanned front to back, where a
/// later cell wins on a lower total, or on an equal total with an equal heuristic. The game's search
/// must give exactly its paths.
/// </summary>
internal static class InsertionOrderedPathFinder
{
    public static List<Graph> FindPath(Graph cellFrom, Graph cellTo, GraphWorth[,] worth)
    {
        var open = new List<Graph> { cellFrom };
        var closed = new HashSet<Graph>();
        GraphWorth W(Graph c) => worth[c.X, c.Y];
        while (open.Count > 0)
        {
            var pick = open[0];
            for (var i = 1; i < open.Count; i++)
            {
                var q = open[i];
                if (W(q).TotalCoast < W(pick).TotalCoast
                    || (W(q).TotalCoast == W(pick).TotalCoast && W(q).HeuristicCost == W(pick).HeuristicCost))
                    pick = q;
            }
            open.Remove(pick);
            closed.Add(pick);
            if (pick == cellTo)
                return PathFinder.RestrictPath(cellFrom, cellTo, worth);
            foreach (var n in pick.Neighborhood)
            {
                if (!n.IsFree || closed.Contains(n))
                    continue;
                var g = W(pick).MovementCost + PathFinder.GetHeuristicDistance(pick, n) + n.MultiplierDistance;
                var inOpen = open.Contains(n);
                if (g < W(n).MovementCost || !inOpen)
                {
                    W(n).HeuristicCost = PathFinder.GetHeuristicDistance(n, cellTo);
                    W(n).MovementCost = g;
                    W(n).TotalCoast = g + W(n).HeuristicCost;
                    W(n).Parent = pick;
                    if (!inOpen)
                        open.Add(n);
                }
            }
        }
        return [];
    }
}
