using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// The search with a plain insertion-ordered open list: a front-to-back scan picks the cell of least
/// total (a later cell wins on an equal total with an equal heuristic), membership by list lookups.
/// The baseline the game's open list is measured against.
/// </summary>
internal static class PathFinderListReference
{
    public static List<Graph> FindPath(Graph cellFrom, Graph cellTo, GraphWorth[,] worth)
    {
        var open = new List<Graph> { cellFrom };
        var closed = new HashSet<Graph>();
        while (open.Count > 0)
        {
            var pick = open[0];
            for (var i = 1; i < open.Count; i++)
            {
                var q = open[i];
                var (wq, wp) = (worth[q.X, q.Y], worth[pick.X, pick.Y]);
                if (wq.TotalCoast < wp.TotalCoast || (wq.TotalCoast == wp.TotalCoast && wq.HeuristicCost == wp.HeuristicCost))
                    pick = q;
            }
            open.Remove(pick);
            closed.Add(pick);
            if (pick == cellTo)
                return PathFinder.RestrictPath(cellFrom, cellTo, worth);
            var g0 = worth[pick.X, pick.Y].MovementCost;
            foreach (var n in pick.Neighborhood)
            {
                if (!n.IsFree || closed.Contains(n))
                    continue;
                var g = g0 + PathFinder.GetHeuristicDistance(pick, n) + n.MultiplierDistance;
                var entry = worth[n.X, n.Y];
                var inOpen = open.Contains(n);
                if (g < entry.MovementCost || !inOpen)
                {
                    entry.HeuristicCost = PathFinder.GetHeuristicDistance(n, cellTo);
                    entry.MovementCost = g;
                    entry.TotalCoast = g + entry.HeuristicCost;
                    entry.Parent = pick;
                    if (!inOpen)
                        open.Add(n);
                }
            }
        }
        return [];
    }
}
