using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A place of the level where units appear: what may appear here, whether they appear after a wait,
/// and the animations that play when they do (all scene data).
/// </summary>
public sealed class BattleFieldSpawnerPoint : Component
{
    /// <summary>The radius within which a floor or wall makes the point grounded.</summary>
    public const float GroundRadius = 1f;

    private float _spawnDelay = 1f;
    private Animator? _spawnFlyAnimator;
    private Animator? _spawnGroundAnimator;
    private PointType _pointType;

    /// <summary>What may appear at a point.</summary>
    public enum PointType
    {
        All = 0,
        Player = 1,
        Monsters = 2,
        MonstersWalk = 3,
        MonstersCrawl = 4,
        MonstersFly = 5,
    }

    /// <summary>Above 0, units appear here after a wait (always 1 s).</summary>
    public float SpawnDelay { get => _spawnDelay; set => _spawnDelay = value; }

    public PointType Type { get => _pointType; set => _pointType = value; }

    /// <summary>The appearance of free and flying units, or null.</summary>
    public Animator? SpawnFlyAnimator { get => _spawnFlyAnimator; set => _spawnFlyAnimator = value; }

    /// <summary>The appearance of walking and crawling units, or null.</summary>
    public Animator? SpawnGroundAnimator { get => _spawnGroundAnimator; set => _spawnGroundAnimator = value; }

    /// <summary>The point touches a floor or wall; set when the level loads.</summary>
    public bool IsGrounded { get; set; }

    /// <summary>Sets <see cref="IsGrounded"/>: any collider of the walls' layers within <see cref="GroundRadius"/>.</summary>
    public void CheckIsGrounded() =>
        IsGrounded = Runtime.Physics.OverlapSphere(Transform.Position, GroundRadius, Layers.Mask(Layers.WallSolid, Layers.Wall)).Length > 0;

    protected override void Start() => CheckIsGrounded();
}
