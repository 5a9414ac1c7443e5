using System.Numerics;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// Takes the player's unit to a spot of a running level with the stick alone, as a player would: it
/// plans a route over the level's navigation grid from floor to floor with the player's own moves
/// (walking, walking off an edge, the jump, climbing a stair from its foot and stepping off at its top),
/// steers each move through the stick, and plans again from wherever the unit ends up. It only reads
/// the unit; its one output is the stick's direction each frame.
/// </summary>
internal sealed partial class StickPilot
{
    // The player's body.
    private const float HalfWidth = 0.3f;
    private const float BodyHeight = 1.8f;
    private const float Foot = 0.25f;
    // The flight model integrates at this step; a coarser frame holds each push over several of them.
    private const float SimStep = 1f / 60f;

    private readonly float _frame;
    private readonly int _substeps;
    private readonly int _moveFrames;

    private readonly BattleSceneUnitPlayer _player;

    // The player's moves in numbers, read where the player's unit reads them: its unit row, and the
    // world's gravity with the settings' extra pull on the player. In the air it steers at half speed.
    private readonly float _moveSpeed;
    private readonly float _airSpeed;
    private readonly float _jumpPower;
    private readonly float _gravity;
    private bool _ok;
    private Floor? _landed;
    private readonly Grid _grid;
    private readonly List<Floor> _floors;
    private readonly List<Hop> _hops;
    private readonly List<BattleFieldSceneWallStair> _stairs;
    private readonly Dictionary<Hop, int> _failures = [];
    private readonly Dictionary<Hop, string> _endings = [];

    /// <summary>The player's unit, the grid and the stairs are only read; <paramref name="frameSeconds"/> is the game time each frame moves by.</summary>
    public StickPilot(BattleSceneUnitPlayer player, BattleSceneGraphBuilder builder, IEnumerable<BattleFieldSceneWallStair> stairs, float frameSeconds = 1f / 60f)
    {
        _player = player;
        _substeps = Math.Max(1, (int)MathF.Round(frameSeconds / SimStep));
        _frame = _substeps * SimStep;
        _moveFrames = FramesOf(7f);
        var data = player.Data ?? throw new InvalidOperationException("the player's unit has no row");
        var movement = player.GetModule<BattleSceneUnitModuleMovementInputPlayer>(false, false) ?? throw new InvalidOperationException("the player's unit has no stick movement");
        _moveSpeed = data.MoveSpeed;
        _airSpeed = 0.5f * _moveSpeed;
        _jumpPower = data.JumpPower;
        _gravity = -player.Runtime.Physics.Gravity.Y + movement.PlayerSettings.PlayerGravityScale;
        _grid = new Grid(builder);
        _floors = _grid.Floors();
        _stairs = [.. stairs];
        _hops = [.. Climbs(_stairs), .. Leaps()];
    }

    private Func<bool> _reached = () => false;

    /// <summary>Frames are left and the goal is not reached yet (a goal's window may pause the game mid-move).</summary>
    private bool Going(int maxFrames) => Frames < maxFrames && !_reached();

    /// <summary>The last route and move tried, for a failure's message.</summary>
    public string Trace { get; private set; } = "";

    public int Frames { get; private set; }

    private Vector3 Feet => _player.PositionStay - new Vector3(0f, Foot, 0f);

    private BattleSceneUnitModuleMovementInput? Movement => _player.GetModule<BattleSceneUnitModuleMovementInput>(false, false);

    private bool Climbing => Movement?.GetState(UnitMovementStatesType.IsClimbing) ?? false;

    /// <summary>True when the last <see cref="Drive"/> reached its goal.</summary>
    public bool Reached { get; private set; }

    /// <summary>
    /// Plays the player's unit to (x, floor top y) and holds there until <paramref name="reached"/> holds:
    /// yields the stick for each frame, to be set before the frame runs. At its end <see cref="Reached"/>
    /// says whether it got there, and <see cref="Trace"/> where it stuck when the frames ran out or no
    /// route was left.
    /// </summary>
    public IEnumerable<Vector2> Drive(Vector2 spot, Func<bool> reached, int maxFrames)
    {
        Frames = 0;
        Reached = false;
        _reached = reached;
        var goal = _floors.Where(f => spot.X > f.X0 && spot.X < f.X1 && f.Top <= spot.Y + 0.3f && f.Top > spot.Y - 3f).MaxBy(f => f.Top);
        if (goal is null)
        {
            Trace = $"no floor under the goal {spot}";
            yield break;
        }
        while (Frames < maxFrames)
        {
            if (reached())
            {
                Reached = true;
                yield break;
            }
            foreach (var d in Settle(maxFrames))
                yield return Count(d);
            if (!_ok)
                break;
            var here = _grid.FloorAt(Feet.X, Feet.Y, _floors);
            if (here is null)
            {
                Trace = $"standing on no known floor at {Where()}; floors: {string.Join("; ", _floors)}";
                foreach (var d in Nudge())
                    yield return Count(d);
                continue;
            }
            if (here == goal)
            {
                foreach (var d in WalkTo(here, spot.X, reached, maxFrames))
                    yield return Count(d);
                if (!_ok)
                    Trace = $"walking to the goal {spot} on {here}, stopped at {Where()}";
                continue;
            }
            var route = Plan(here, goal);
            if (route is null)
            {
                Trace = $"no route from {here} at {Where()} to {goal}{Failed()}; floors: {string.Join("; ", _floors)}";
                yield break;
            }
            var hop = route[0];
            Trace = $"route {string.Join(" > ", route)}; trying {hop} from {Where()}";
            foreach (var d in Perform(hop, maxFrames))
                yield return Count(d);
            if (_landed != hop.To)
            {
                _failures[hop] = _failures.GetValueOrDefault(hop) + 1;
                _endings[hop] = $"ended at {Where()} on {_landed?.ToString() ?? "no floor"}";
                Trace += "; it " + _endings[hop];
            }
        }
        Reached = reached();
        if (!Reached)
            Trace = $"out of frames ({maxFrames}); {Trace}";
    }

    /// <summary>Drives to the spot in a headless run: <paramref name="stick"/> sets the stick, <paramref name="step"/> runs a frame.</summary>
    public bool Reach(Vector2 spot, Func<bool> reached, int maxFrames, Action<Vector2> stick, Action step)
    {
        foreach (var d in Drive(spot, reached, maxFrames))
        {
            stick(d);
            step();
        }
        stick(Vector2.Zero);
        return Reached;
    }

    /// <summary>The frames that many seconds of game time take, at least one.</summary>
    private int FramesOf(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / _frame - 1e-4f));

    private Vector2 Count(Vector2 direction)
    {
        Frames++;
        return direction;
    }

    private string Failed() => _failures.Count == 0 ? "" : "; failed: " + string.Join(", ", _failures.Select(f => $"{f.Key} x{f.Value}, last {_endings[f.Key]}"));

    private string Where()
    {
        var cell = _grid.CellOf(Feet.X, Feet.Y + Foot);
        return $"cell [{cell.X}:{cell.Y}] position ({Feet.X:0.00}, {Feet.Y:0.00})";
    }

    /// <summary>Lets the unit come to rest on something, the stick released; <c>_ok</c> when it did.</summary>
    private IEnumerable<Vector2> Settle(int maxFrames)
    {
        var still = 0;
        _ok = false;
        while (Going(maxFrames))
        {
            var resting = !Climbing && MathF.Abs(_player.Velocity.Y) < 0.5f && _grid.Standing(Feet.X, Feet.Y);
            still = resting ? still + 1 : 0;
            if (still >= 3)
            {
                _ok = true;
                yield break;
            }
            // Hanging on a stair: down it to its foot.
            yield return Climbing ? new Vector2(0f, -1f) : Vector2.Zero;
        }
        Trace += $"; never came to rest: velocity {_player.Velocity}, climbing {Climbing}, standing {_grid.Standing(Feet.X, Feet.Y)}";
    }

    /// <summary>A small walk to get off something the plan does not know (a stair's middle, a corner).</summary>
    private IEnumerable<Vector2> Nudge()
    {
        var dir = Feet.X < 0f ? 1f : -1f;
        for (var i = FramesOf(0.2f); i > 0; i--)
            yield return new Vector2(dir, 0f);
        yield return Vector2.Zero;
    }

    /// <summary>Walks along the floor to x; <c>_ok</c> unless it leaves the floor or stops short.</summary>
    private IEnumerable<Vector2> WalkTo(Floor floor, float x, Func<bool>? reached, int maxFrames)
    {
        var frames = 0;
        var settled = 0;
        _ok = false;
        while (Going(maxFrames) && frames++ < _moveFrames)
        {
            if (reached?.Invoke() == true)
            {
                _ok = true;
                yield break;
            }
            var dx = x - Feet.X;
            if (MathF.Abs(dx) < 0.2f)
            {
                if (++settled > FramesOf(0.1f) && MathF.Abs(x - Feet.X) < 0.3f)
                {
                    _ok = reached is null || reached();
                    yield break;
                }
                yield return Vector2.Zero;
                continue;
            }
            settled = 0;
            yield return new Vector2(MathF.Sign(dx), 0f);
            if (_grid.FloorAt(Feet.X, Feet.Y, _floors) is { } on && on != floor && !Climbing)
                yield break;
        }
    }

    /// <summary>Carries out one move; <c>_landed</c> is the floor the unit came to rest on.</summary>
    private IEnumerable<Vector2> Perform(Hop hop, int maxFrames)
    {
        _landed = null;
        // A stair is entered by walking into its trigger; one left in mid-climb is not entered again from inside.
        _ok = true;
        if (hop.Kind == HopKind.Climb && MathF.Abs(Feet.X - hop.StartX) < 1.1f)
        {
            var aside = hop.From.X1 - hop.StartX > 1.4f ? hop.StartX + 1.2f : hop.StartX - 1.2f;
            foreach (var d in WalkTo(hop.From, aside, null, maxFrames))
                yield return d;
        }
        if (_ok)
        {
            foreach (var d in WalkTo(hop.From, hop.StartX, null, maxFrames))
                yield return d;
        }
        var frames = 0;
        if (_ok && hop.Kind == HopKind.Climb)
        {
            var top = hop.Stair!.Higher!.Position.Y;
            // Up from the foot, and near the top a push that leans toward the upper floor: the climb
            // ends there and the unit steps off with that push.
            var climbed = false;
            while (Going(maxFrames) && frames++ < _moveFrames)
            {
                climbed |= Climbing;
                if (!climbed && frames > FramesOf(0.66f))
                    break;
                if (climbed && !Climbing && _grid.Standing(Feet.X, Feet.Y) && MathF.Abs(_player.Velocity.Y) < 0.5f)
                    break;
                var nearTop = _player.PositionStay.Y > top - 0.7f;
                yield return !climbed ? new Vector2(0f, 1f) : Climbing && !nearTop ? new Vector2(0f, 1f) : Climbing ? new Vector2(0.55f * hop.Dir, 0.45f) : new Vector2(hop.Dir, 0f);
            }
        }
        else if (_ok)
        {
            var airborne = false;
            while (Going(maxFrames) && frames++ < _moveFrames)
            {
                var feet = Feet;
                var grounded = _grid.Standing(feet.X, feet.Y) && MathF.Abs(_player.Velocity.Y) < 0.3f;
                if (!airborne && !grounded)
                    airborne = true;
                if (!airborne)
                {
                    if (frames > FramesOf(1f))
                        break;
                    yield return hop.Kind == HopKind.Jump ? new Vector2(hop.Dir, 1f) : new Vector2(hop.Dir, 0f);
                    continue;
                }
                if (grounded)
                    break;
                yield return new Vector2(AirPush(feet.X, feet.Y, hop.Out != 0 && feet.Y < hop.To.Top + 0.2f ? feet.X + hop.Out : hop.TargetX), 0f);
            }
        }
        foreach (var d in Settle(maxFrames))
            yield return d;
        _landed = _ok ? _grid.FloorAt(Feet.X, Feet.Y, _floors) : null;
    }

    /// <summary>The sideways push in the air toward x, held back while a wall is right beside the body.</summary>
    private float AirPush(float x, float feetY, float targetX)
    {
        var dx = targetX - x;
        if (MathF.Abs(dx) < 0.15f)
            return 0f;
        var dir = MathF.Sign(dx);
        return _grid.Blocked(x + dir * (HalfWidth + 0.1f), feetY + 0.05f, feetY + BodyHeight) ? 0f : dir;
    }

    /// <summary>The fewest moves from one floor to another, leaving out moves that failed twice.</summary>
    private List<Hop>? Plan(Floor from, Floor to)
    {
        var back = new Dictionary<Floor, Hop>();
        var seen = new HashSet<Floor> { from };
        var open = new Queue<Floor>();
        open.Enqueue(from);
        while (open.TryDequeue(out var f))
        {
            if (f == to)
            {
                var route = new List<Hop>();
                for (var at = to; at != from; at = back[at].From)
                    route.Insert(0, back[at]);
                return route;
            }
            foreach (var hop in _hops.Where(h => h.From == f && _failures.GetValueOrDefault(h) < 2).OrderBy(h => h.Cost))
                if (seen.Add(hop.To))
                {
                    back[hop.To] = hop;
                    open.Enqueue(hop.To);
                }
        }
        return null;
    }

    private IEnumerable<Hop> Climbs(IEnumerable<BattleFieldSceneWallStair> stairs)
    {
        foreach (var stair in stairs)
        {
            if (stair.Lower is not { } lower || stair.Higher is not { } higher)
                continue;
            var x = stair.Transform.Position.X;
            var foot = _grid.FloorAt(x, lower.Position.Y, _floors);
            if (foot is null)
                continue;
            // Beside another stair whose column reaches this floor the foot is taken on the far side
            // from it: standing in both, the unit holds the one entered last, which may be the other.
            var start = x;
            var neighbour = _stairs.Where(o => o != stair && o.Lower is { } ol && o.Higher is { } oh && MathF.Abs(o.Transform.Position.X - x) < 1.6f
                && lower.Position.Y > ol.Position.Y - 0.5f && lower.Position.Y < oh.Position.Y + 0.5f).MinBy(o => MathF.Abs(o.Transform.Position.X - x));
            if (neighbour is not null)
                start = Math.Clamp(x + 0.35f * MathF.Sign(x - neighbour.Transform.Position.X), foot.X0 + 0.3f, foot.X1 - 0.3f);
            foreach (var dir in new[] { 1, -1 })
                if (_grid.FloorAt(x + dir * 1.25f, higher.Position.Y, _floors) is { } upper)
                    yield return new Hop(HopKind.Climb, foot, upper, start, x + dir * 1.5f, dir, 0, stair, 1f);
        }
    }

    /// <summary>Every jump and walk off an edge that the flight model lands on another floor.</summary>
    private IEnumerable<Hop> Leaps()
    {
        var found = new Dictionary<(Floor, Floor, HopKind), Hop>();
        foreach (var from in _floors)
        {
            var starts = new List<float>();
            for (var x = from.X0 + 0.25f; x <= from.X1 - 0.25f + 1e-3f; x += 0.5f)
                starts.Add(x);
            foreach (var to in _floors.Where(t => t != from))
            {
                var targets = new List<float>();
                for (var x = to.X0 + 0.5f; x <= to.X1 - 0.5f + 1e-3f; x += 0.5f)
                    targets.Add(x);
                if (targets.Count == 0)
                    targets.Add((to.X0 + to.X1) / 2f);
                foreach (var kind in new[] { HopKind.Drop, HopKind.Jump })
                {
                    if (found.ContainsKey((from, to, kind)))
                        continue;
                    foreach (var target in targets.OrderBy(t => MathF.Abs(t - (from.X0 + from.X1) / 2f)))
                    {
                        foreach (var dir in new[] { 1, -1 })
                        {
                            var start = dir > 0 ? from.X1 + HalfWidth + 0.05f : from.X0 - HalfWidth - 0.05f;
                            // A jump starts clear of stair triggers (a push up there climbs), straight at the floor
                            // or first out from under it.
                            var tries = kind == HopKind.Drop ? [(start, 0)]
                                : starts.Where(s => !InStair(s, from.Top) && (MathF.Sign(target - s) == dir || MathF.Abs(target - s) < 0.2f)).OrderBy(s => MathF.Abs(s - target)).Take(8).Select(s => (s, 0))
                                    .Concat(starts.Where(s => !InStair(s, from.Top)).OrderBy(s => dir > 0 ? -s : s).Take(2).Select(s => (s, dir))).ToList();
                            foreach (var (s, o) in tries)
                            {
                                var flight = Fly(s, from.Top, kind == HopKind.Jump ? _jumpPower : 0f, kind == HopKind.Jump ? 0f : dir * _moveSpeed, target, o, to.Top);
                                if (flight is { } f && _grid.FloorAt(f.X, f.Y, _floors) == to)
                                {
                                    found[(from, to, kind)] = new Hop(kind, from, to, kind == HopKind.Drop ? (dir > 0 ? from.X1 - 0.3f : from.X0 + 0.3f) : s, target, dir, o, null, f.Seconds);
                                    break;
                                }
                            }
                            if (found.ContainsKey((from, to, kind)))
                                break;
                        }
                        if (found.ContainsKey((from, to, kind)))
                            break;
                    }
                }
            }
        }
        return found.Values;
    }

    private bool InStair(float x, float feetY) =>
        _stairs.Any(st => st.Lower is { } lo && st.Higher is { } hi && MathF.Abs(st.Transform.Position.X - x) < 1.0f && feetY > lo.Position.Y - 1.5f && feetY < hi.Position.Y + 0.5f);

    /// <summary>The flight of the body's feet from (x, y) under the pilot's air pushes; where it lands, or null.</summary>
    private (float X, float Y, float Seconds)? Fly(float x, float y, float vy, float vx, float targetX, int outDir, float floorTop)
    {
        float Aim(float at, float feet) => outDir != 0 && feet < floorTop + 0.2f ? at + outDir : targetX;
        if (vy > 0f)
            vx = MathF.Abs(Aim(x, y) - x) < 0.15f ? 0f : MathF.Sign(Aim(x, y) - x) * _airSpeed;
        for (var t = 0; t < 240; t++)
        {
            // The stick is set once a frame, from where the body is then.
            var push = t % _substeps == 0 ? AirPush(x, y, Aim(x, y)) : 0f;
            if (push != 0f)
                vx = push * _airSpeed;
            vy -= _gravity * SimStep;
            var nx = x + vx * SimStep;
            if (_grid.Blocked(nx + MathF.Sign(vx) * HalfWidth, y + 0.05f, y + BodyHeight))
                nx = x;
            x = nx;
            var ny = y + vy * SimStep;
            if (vy > 0f && _grid.BlockedRow(x - HalfWidth + 0.02f, x + HalfWidth - 0.02f, ny + BodyHeight))
            {
                vy = 0f;
                ny = y;
            }
            if (vy <= 0f && _grid.BlockedRow(x - HalfWidth + 0.02f, x + HalfWidth - 0.02f, ny - 0.01f))
            {
                var top = _grid.TopBelow(x, y);
                return (x, top, (t + 1) * SimStep);
            }
            y = ny;
            if (y < -2f)
                return null;
        }
        return null;
    }
}
