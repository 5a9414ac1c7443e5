using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's tracker of the player's unit: five times a second it classifies the cell under the
/// player and remembers the last cells of each kind, so enemies can path to the player while it is in
/// the air or on an isolated spot. The first reader creates it; it removes itself once its player is gone.
/// </summary>
public sealed class BattleSceneUnitPlayerTarget : Component
{
    public const float UpdateCooldownTime = 0.2f;
    public const string ObjectName = "player_global_target";

    private float _updateCooldownTimer;
    private BattleSceneUnitPlayer? _player;
    private Graph? _lastHorizontalPosition;
    private Graph? _closedHorizontalPosition;
    private Graph? _closedHorizontalLinkedPosition;
    private Graph? _freePosition;

    /// <summary>The kinds of cell the tracker answers for.</summary>
    public enum PositionType
    {
        Free = 0,
        ClosedGround = 1,
        ClosedLinkedGround = 2,
        LinkedGround = 3,
    }

    /// <summary>Created empty; nothing reads it.</summary>
    public List<string> Positions { get; } = [];

    /// <summary>The tracker of the current runtime's battle, for callers outside it (tools, tests); see <see cref="Of"/>.</summary>
    public static BattleSceneUnitPlayerTarget? Instance =>
        GameRuntime.Current is { } runtime ? Of(runtime, GameContext.Of(runtime).Battle) : null;

    /// <summary>The tracker of the battle <paramref name="asker"/> fights in (or of its scene, without a battle); none without an asker.</summary>
    public static BattleSceneUnitPlayerTarget? For(BattleSceneEntity? asker) => asker is null ? null : Of(asker.Runtime, asker.Battle);

    /// <summary>
    /// The battle's tracker, made on first read for the battle's player's unit; none while there is no
    /// player's unit. Every enemy asks twice a second, so a tracker is not made (and dropped again the
    /// next frame) for a battle without a player.
    /// </summary>
    public static BattleSceneUnitPlayerTarget? Of(GameRuntime runtime, BattleScope? battle)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (battle?.Get<BattleSceneUnitPlayerTarget>() is { } known && IsAlive(known) && !known.GameObject.IsDestroyed)
            return known;
        var player = FindPlayer(runtime, battle);
        if (player is null)
            return null;
        var tracker = new GameObject(runtime, ObjectName).AddComponent<BattleSceneUnitPlayerTarget>();
        tracker._player = player;
        if (battle is { IsDisposed: false })
            battle.Set(tracker);
        return tracker;
    }

    public BattleSceneUnitPlayer? Player => IsAlive(_player) ? _player : null;

    // The battle's registry lists its live units; outside a battle the scene is searched.
    private static BattleSceneUnitPlayer? FindPlayer(GameRuntime runtime, BattleScope? battle)
    {
        if (battle is not { IsDisposed: false })
            return runtime.FindObjectOfType<BattleSceneUnitPlayer>();
        var units = battle.Registry<BattleSceneEntity>().Items;
        for (var i = 0; i < units.Count; i++)
            if (units[i] is BattleSceneUnitPlayer player && IsAlive(player))
                return player;
        return null;
    }

    /// <summary>The remembered cell of the kind; none before the first tracking step or for an unknown kind.</summary>
    public Graph? GetPosition(PositionType type) => type switch
    {
        PositionType.Free => _freePosition,
        PositionType.ClosedGround => _closedHorizontalPosition,
        PositionType.ClosedLinkedGround => _closedHorizontalLinkedPosition,
        PositionType.LinkedGround => _lastHorizontalPosition,
        _ => null,
    };

    protected override void Update()
    {
        if (!IsAlive(_player))
        {
            Runtime.Destroy(GameObject);
            return;
        }
        if (_updateCooldownTimer >= UpdateCooldownTime)
        {
            _updateCooldownTimer = 0f;
            Track();
        }
        else
        {
            _updateCooldownTimer += Runtime.Clock.DeltaTime;
        }
    }

    private void Track()
    {
        if (_player?.CurrentGraph is not { } c)
            return;
        _freePosition = c;
        if (c.IsIsolate && !c.IsLinked)
        {
            if (_player.Grid?.GraphsOriginal is { } grid)
            {
                foreach (var below in PathFinder.GetLinePathByY(grid, c, false))
                {
                    _closedHorizontalLinkedPosition = below;
                    _lastHorizontalPosition = below;
                    if (below.IsLinked)
                        break;
                }
            }
            return;
        }
        if (c.IsLinked)
        {
            _closedHorizontalLinkedPosition = c;
            _lastHorizontalPosition = c;
            return;
        }
        if (!c.IsIsolate && c.IsHorizontal)
        {
            _closedHorizontalPosition = c;
            _closedHorizontalLinkedPosition = c;
            _lastHorizontalPosition = c;
        }
    }
}
