namespace Duskwater.Ironvale.Tests.Support;

internal sealed partial class StickPilot
{
    private enum HopKind
    {
        Drop,
        Jump,
        Climb,
    }

    /// <summary>A stretch of floor the body fits on: its edges and its top.</summary>
    private sealed record Floor(float X0, float X1, float Top)
    {
        public override string ToString() => $"floor x {X0:0.##}..{X1:0.##} top {Top:0.##}";
    }

    /// <summary>
    /// One move from a floor to another: start at x, push in dir, steer the flight toward the target x
    /// (first out in the direction Out until above the floor, when it is not 0).
    /// </summary>
    private sealed record Hop(HopKind Kind, Floor From, Floor To, float StartX, float TargetX, int Dir, int Out, BattleFieldSceneWallStair? Stair, float Cost)
    {
        public override string ToString() => $"{Kind.ToString().ToLowerInvariant()}{(Stair is null ? "" : " " + Stair.Id)} from x {StartX:0.##} on {From} to {To}";
    }

    /// <summary>The level's baked cells as the pilot reads them: blocked or free, and where floors are.</summary>
    private sealed class Grid
    {
        private readonly Graph[,] _cells;
        private readonly float _x0;
        private readonly float _y0;
        private readonly float _step;
        private readonly int _w;
        private readonly int _h;

        public Grid(BattleSceneGraphBuilder builder)
        {
            _cells = builder.GraphsOriginal ?? throw new InvalidOperationException("the level has no grid");
            _w = _cells.GetLength(0);
            _h = _cells.GetLength(1);
            _step = builder.StepSize;
            _x0 = _cells[0, 0].Position.X;
            _y0 = _cells[0, 0].Position.Y;
        }

        private int Col(float x) => (int)MathF.Round((x - _x0) / _step);

        private int Row(float y) => (int)MathF.Round((y - _y0) / _step);

        public Graph CellOf(float x, float y) => _cells[Math.Clamp(Col(x), 0, _w - 1), Math.Clamp(Row(y), 0, _h - 1)];

        // Outside the grid lie the side walls, the ground and the ceiling.
        private bool BlockedCell(int i, int j) => i < 0 || j < 0 || i >= _w || j >= _h || !_cells[i, j].IsFree;

        /// <summary>Any blocked cell in the column of x between the heights.</summary>
        public bool Blocked(float x, float y0, float y1)
        {
            var i = Col(x);
            for (var j = Row(y0); j <= Row(y1); j++)
                if (BlockedCell(i, j))
                    return true;
            return false;
        }

        /// <summary>Any blocked cell in the row of y between the two x.</summary>
        public bool BlockedRow(float x0, float x1, float y)
        {
            var j = Row(y);
            for (var i = Col(x0); i <= Col(x1); i++)
                if (BlockedCell(i, j))
                    return true;
            return false;
        }

        /// <summary>The top of what lies under the feet at (x, y).</summary>
        public float TopBelow(float x, float y)
        {
            var j = Row(y - 0.01f);
            while (j > -1 && !BlockedRow(x - HalfWidth + 0.02f, x + HalfWidth - 0.02f, _y0 + j * _step))
                j--;
            return _y0 + j * _step + _step / 2f;
        }

        /// <summary>True when something blocked lies right under the body standing at (x, y).</summary>
        public bool Standing(float x, float y) => BlockedRow(x - HalfWidth + 0.02f, x + HalfWidth - 0.02f, y - 0.1f);

        /// <summary>Every stretch of free cells over blocked ones with room for the body above.</summary>
        public List<Floor> Floors()
        {
            var floors = new List<Floor>();
            var rows = (int)MathF.Ceiling(BodyHeight / _step);
            for (var j = 0; j < _h; j++)
            {
                var run = -1;
                for (var i = 0; i <= _w; i++)
                {
                    var ok = i < _w && BlockedCell(i, j - 1) && Enumerable.Range(j, rows).All(k => k >= _h || !BlockedCell(i, k));
                    if (ok && run < 0)
                        run = i;
                    if (!ok && run >= 0)
                    {
                        floors.Add(new Floor(_x0 + (run - 0.5f) * _step, _x0 + (i - 0.5f) * _step, _y0 + (j - 0.5f) * _step));
                        run = -1;
                    }
                }
            }
            return floors;
        }

        /// <summary>The floor the feet at (x, y) stand on, counting the body's overhang at an edge.</summary>
        public Floor? FloorAt(float x, float y, List<Floor> floors) =>
            floors.Where(f => MathF.Abs(f.Top - y) < 0.3f && x > f.X0 - HalfWidth && x < f.X1 + HalfWidth)
                .OrderBy(f => x >= f.X0 && x <= f.X1 ? 0 : 1).FirstOrDefault();
    }
}
