/*
 * Applies cell changes at run time to the cached derived grids and remembers them for grids built
 * later. Each public method writes under _lock through Write, then repaints the overlay, then
 * raises OnUpdateGraphs with the changed cells. The last two steps run after the lock is released,
 * so listeners see finished writes and do not hold up path searches waiting for it.
 */
namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    // Cell changes write raw flags into every derived grid, whatever its move type would have made of
    // them; the base grid never changes. Main thread only.

    public void ChangeGraph(Graph cell, bool free)
    {
        // The nulls leave the horizontal and isolate flags as they are.
        lock (_lock)
            Write(cell, free, null, null);
        ShowChanged(cell);
        RaiseUpdate([cell]);
    }

    public void ChangeGraphs(List<Graph> cells, bool isFree)
    {
        lock (_lock)
        {
            foreach (var cell in cells)
                Write(cell, isFree, null, null);
        }
        foreach (var cell in cells)
            ShowChanged(cell);
        RaiseUpdate(cells);
    }

    public void ChangeGraphs(List<Graph> cells, bool isFree, bool isHorizontal, bool isIsolate)
    {
        lock (_lock)
        {
            foreach (var cell in cells)
                Write(cell, isFree, isHorizontal, isIsolate);
        }
        foreach (var cell in cells)
            ShowChanged(cell);
        RaiseUpdate(cells);
    }

    /// <summary>Puts saved cell states back.</summary>
    public void ChangeGraphs(List<GraphSettings> states)
    {
        lock (_lock)
        {
            // When a cell is listed twice, the later state wins.
            foreach (var state in states)
                Write(state.Graph, state.IsFree, state.IsHorizontal, state.IsIsolate);
        }
        var cells = states.Select(s => s.Graph).ToList();
        foreach (var cell in cells)
            ShowChanged(cell);
        RaiseUpdate(cells);
    }

    private void Write(Graph cell, bool isFree, bool? isHorizontal, bool? isIsolate)
    {
        foreach (var grid in _graphs.Values)
        {
            if (cell.X < 0 || cell.Y < 0 || cell.X >= grid.GetLength(0) || cell.Y >= grid.GetLength(1))
                continue;
            // The passed cell serves only as an address: its X and Y pick each grid's own cell.
            var target = grid[cell.X, cell.Y];
            target.IsFree = isFree;
            if (isHorizontal is { } horizontal)
                target.IsHorizontal = horizontal;
            if (isIsolate is { } isolate)
                target.IsIsolate = isolate;
        }
        // Recorded even when no grid is cached yet, so the first grid built afterwards still gets
        // the change.
        if (!_overrides.TryGetValue((cell.X, cell.Y), out var saved))
            _overrides[(cell.X, cell.Y)] = saved = new CellOverride();
        saved.IsFree = isFree;
        // A null keeps the value remembered earlier: writing (false, true, null) and then (true,
        // null, null) leaves the cell free and horizontal, with isolate still unset.
        saved.IsHorizontal = isHorizontal ?? saved.IsHorizontal;
        saved.IsIsolate = isIsolate ?? saved.IsIsolate;
    }

    private void RaiseUpdate(List<Graph> cells) => OnUpdateGraphs?.Invoke(cells);
}
