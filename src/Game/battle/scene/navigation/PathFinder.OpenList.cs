namespace Duskwater.Ironvale;

public static partial class PathFinder
{
    /// <summary>
    /// The open list and closed set of one search. It picks exactly the cell that a front-to-back scan of
    /// an insertion-ordered list would: the scan starts at the first cell and lets a later cell win when
    /// its total is lower, or when total and heuristic are both equal. That pick is the cell of least
    /// total inserted last among those whose heuristic equals the heuristic of the earliest-inserted cell
    /// of least total. A cell keeps its insertion place when its cost is lowered.
    /// </summary>
    /// <remarks>
    /// Open cells sit in buckets by total, each a list sorted by insertion place, so the earliest cell of
    /// least total heads the lowest non-empty bucket; a cursor walks up to it (totals rarely fall below the
    /// last pick, and when they do the cursor steps back). The winner is then the last cell of that bucket
    /// with the first cell's heuristic. Buckets are updated exactly when a cost is lowered, so nothing stale
    /// piles up. Totals spread wider than the buckets allow (huge entry costs) fall back to the plain scan.
    /// Everything lives in flat arrays, and one instance per thread is reused between searches.
    /// </remarks>
    private sealed class OpenList
    {
        // A cell's state starts at 0: not seen yet.
        private const byte Open = 1;
        private const byte Closed = 2;
        private const int None = -1;
        private const int MaxBuckets = 1 << 17;

        [ThreadStatic]
        private static OpenList? _cached;

        // By cell index (X * SizeY + Y).
        private byte[] _state = [];
        private int[] _orderOf = [];
        private int[] _cost = [];
        private int _sizeY;

        // By insertion place.
        private Graph[] _inserted = [];
        private int[] _cellOf = [];
        private int[] _total = [];
        private int[] _heuristic = [];
        private int[] _bucketPrevious = [];
        private int[] _bucketNext = [];
        private int _insertedCount;

        // Buckets by total: bucket i holds the total _base + i. _low.._high is the range used this search.
        private int[] _bucketFirst = [];
        private int[] _bucketLast = [];
        private int _base;
        private int _low;
        private int _high;
        private int _cursor;

        // Set when the totals of a search spread too far for buckets; picks then scan in insertion order.
        private bool _scan;
        private int _count;

        public static OpenList Rent(int sizeX, int sizeY)
        {
            var list = _cached ?? new OpenList();
            _cached = null;
            list.Reset(sizeX, sizeY);
            return list;
        }

        public void Return()
        {
            Array.Clear(_inserted, 0, _insertedCount);
            if (_insertedCount > 0)
            {
                Array.Fill(_bucketFirst, None, _low, _high - _low + 1);
                Array.Fill(_bucketLast, None, _low, _high - _low + 1);
            }
            _cached = this;
        }

        /// <summary>The search itself; true when the goal was reached (its way is in the parents).</summary>
        public bool Search(Graph cellFrom, Graph cellTo, GraphWorth[,] worth)
        {
            var state = _state;
            var sizeY = _sizeY;
            var (toX, toY) = (cellTo.X, cellTo.Y);
            // Movement costs of open cells, mirrored from the worth entries so most neighbour tests stay in this array.
            var cost = _cost;
            var start = worth[cellFrom.X, cellFrom.Y];
            var startIndex = cellFrom.X * sizeY + cellFrom.Y;
            cost[startIndex] = start.MovementCost;
            Add(cellFrom, startIndex, start.TotalCoast, start.HeuristicCost);
            while (_count > 0)
            {
                var pick = TakeBest();
                var (px, py) = (pick.X, pick.Y);
                if (px == toX && py == toY)
                    return true;

                var pickCost = cost[px * sizeY + py];
                foreach (var n in pick.Neighborhood)
                {
                    var (nx, ny) = (n.X, n.Y);
                    var index = nx * sizeY + ny;
                    var seen = state[index];
                    if (seen == Closed || !n.IsFree)
                        continue;
                    // Costs stop at int.MaxValue instead of wrapping round to a negative, cheap-looking total.
                    var g = Saturate((long)pickCost + Octile(px - nx, py - ny) + n.MultiplierDistance);
                    if (seen == Open && g >= cost[index])
                        continue;
                    cost[index] = g;
                    var entry = worth[nx, ny];
                    var heuristic = Octile(nx - toX, ny - toY);
                    var total = Saturate((long)g + heuristic);
                    entry.HeuristicCost = heuristic;
                    entry.MovementCost = g;
                    entry.TotalCoast = total;
                    entry.Parent = pick;
                    if (seen == Open)
                        Lowered(index, total);
                    else
                        Add(n, index, total, heuristic);
                }
            }
            return false;
        }

        private static int Saturate(long value) => value >= int.MaxValue ? int.MaxValue : (int)value;

        private static int Octile(int dx, int dy)
        {
            dx = Math.Abs(dx);
            dy = Math.Abs(dy);
            return dx < dy ? DiagonalCost * dx + StraightCost * (dy - dx) : DiagonalCost * dy + StraightCost * (dx - dy);
        }

        private void Add(Graph cell, int index, int total, int heuristic)
        {
            var order = _insertedCount++;
            _state[index] = Open;
            _orderOf[index] = order;
            _cellOf[order] = index;
            _inserted[order] = cell;
            _total[order] = total;
            _heuristic[order] = heuristic;
            if (order == 0)
            {
                _base = total;
                _low = _high = _cursor = 0;
                _scan = false;
            }
            BucketInsert(order);
            _count++;
        }

        /// <summary>The cell's total went down; it keeps its place in insertion order.</summary>
        private void Lowered(int index, int total)
        {
            var order = _orderOf[index];
            BucketRemove(order);
            _total[order] = total;
            BucketInsert(order);
        }

        /// <summary>Removes the pick from the open list and closes it.</summary>
        private Graph TakeBest()
        {
            if (_scan)
                return TakeBestByScan();
            while (_bucketFirst[_cursor] == None)
                _cursor++;
            var heuristic = _heuristic[_bucketFirst[_cursor]];
            var pick = _bucketLast[_cursor];
            while (_heuristic[pick] != heuristic)
                pick = _bucketPrevious[pick];
            BucketRemove(pick);
            _count--;
            _state[_cellOf[pick]] = Closed;
            return _inserted[pick];
        }

        /// <summary>The front-to-back scan itself, for searches whose totals do not fit the buckets.</summary>
        private Graph TakeBestByScan()
        {
            var pick = None;
            for (var order = 0; order < _insertedCount; order++)
            {
                if (_state[_cellOf[order]] != Open)
                    continue;
                if (pick == None
                    || _total[order] < _total[pick]
                    || (_total[order] == _total[pick] && _heuristic[order] == _heuristic[pick]))
                    pick = order;
            }
            _count--;
            _state[_cellOf[pick]] = Closed;
            return _inserted[pick];
        }

        private void Reset(int sizeX, int sizeY)
        {
            var cells = sizeX * sizeY;
            if (_state.Length < cells)
            {
                _state = new byte[cells];
                _orderOf = new int[cells];
                _cost = new int[cells];
                _cellOf = new int[cells];
                _inserted = new Graph[cells];
                _total = new int[cells];
                _heuristic = new int[cells];
                _bucketPrevious = new int[cells];
                _bucketNext = new int[cells];
            }
            else
            {
                Array.Clear(_state, 0, cells);
            }
            _sizeY = sizeY;
            _insertedCount = 0;
            _count = 0;
        }

        private void BucketInsert(int order)
        {
            if (_scan)
                return;
            var i = BucketIndex(_total[order]);
            if (i == None)
            {
                _scan = true;
                return;
            }
            if (i < _cursor)
                _cursor = i;
            InsertSorted(order, ref _bucketFirst[i], ref _bucketLast[i], _bucketPrevious, _bucketNext);
        }

        private void BucketRemove(int order)
        {
            if (_scan)
                return;
            var i = _total[order] - _base;
            Unlink(order, ref _bucketFirst[i], ref _bucketLast[i], _bucketPrevious, _bucketNext);
        }

        /// <summary>The bucket of a total, growing the bucket arrays (either way) to reach it; None when they would grow too large.</summary>
        private int BucketIndex(int total)
        {
            var i = (long)total - _base;
            var length = (long)_bucketFirst.Length;
            if (i < 0)
            {
                if (length - i > MaxBuckets)
                    return None;
                var shift = Math.Min(Math.Max(-i, Math.Max(length, 64)), MaxBuckets - length);
                Grow((int)shift, (int)(length + shift));
                i += shift;
            }
            else if (i >= length)
            {
                if (i >= MaxBuckets)
                    return None;
                Grow(0, (int)Math.Min(Math.Max(i + 1, length * 2), MaxBuckets));
            }
            var index = (int)i;
            if (index < _low)
                _low = index;
            if (index > _high)
                _high = index;
            return index;
        }

        private void Grow(int shift, int length)
        {
            var first = new int[length];
            var last = new int[length];
            Array.Fill(first, None);
            Array.Fill(last, None);
            Array.Copy(_bucketFirst, 0, first, shift, _bucketFirst.Length);
            Array.Copy(_bucketLast, 0, last, shift, _bucketLast.Length);
            (_bucketFirst, _bucketLast) = (first, last);
            _base -= shift;
            _low += shift;
            _high += shift;
            _cursor += shift;
        }

        /// <summary>Links a cell into a list sorted by insertion place; a new cell is always the latest.</summary>
        private static void InsertSorted(int order, ref int first, ref int last, int[] previous, int[] next)
        {
            var after = last;
            while (after != None && after > order)
                after = previous[after];
            var before = after == None ? first : next[after];
            previous[order] = after;
            next[order] = before;
            if (after == None)
                first = order;
            else
                next[after] = order;
            if (before == None)
                last = order;
            else
                previous[before] = order;
        }

        private static void Unlink(int order, ref int first, ref int last, int[] previous, int[] next)
        {
            var (p, n) = (previous[order], next[order]);
            if (p == None)
                first = n;
            else
                next[p] = n;
            if (n == None)
                last = p;
            else
                previous[n] = p;
        }
    }
}
