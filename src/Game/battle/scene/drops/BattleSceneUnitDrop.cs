using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// A pickup lying on the battle field: its record and amount. It floats where it lies until it is
/// sent to the player, then lifts, flies at the player's centre faster and faster, hands its record to
/// the collect action on arrival and destroys itself. A pickup whose player is gone stops where it is.
/// </summary>
public class BattleSceneUnitDrop : Component
{
    public const float FloatHeight = 0.5f;
    public const float FloatSeconds = 2f;
    public const float LiftHeight = 1f;
    public const float LiftSeconds = 0.25f;
    public const float FlySpeed = 12f;
    public const float FlyAcceleration = 170f;
    public const float ArriveDistance = 0.5f;

    private GameObject? _root;
    private Action<Static.Drop>? _moveEnd;
    private BattleSceneUnit? _player;
    private Tween? _flyTween;
    private Tween? _liftTween;
    private float _speed;
    private float _acceleration;
    private bool _isActive;
    private bool _sent;

    public Static.Drop? Data { get; set; }

    public int Amount { get; set; }

    /// <summary>The visible part; <see cref="Hide"/> switches it off (template data).</summary>
    public GameObject? Root { get => _root; set => _root = value; }

    /// <summary>Raised once when the pickup leaves the field: on arrival or when it is destroyed on the way.</summary>
    public Action<BattleSceneUnitDrop>? OnRemoved;

    /// <summary>True once sent to the player (lifting or flying).</summary>
    public bool IsFlying => _sent;

    /// <summary>True while flying at the player, after the lift.</summary>
    public bool IsActive => _isActive;

    /// <summary>The flight's speed now, in units per second.</summary>
    public float Speed => _speed;

    protected override void Start() =>
        // Cosmetic: the name never draws from the battle's own random source.
        Name = Runtime.Random.Range(0, 999).ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps the record and amount and starts floating up and down from where the pickup is.</summary>
    public virtual void Initialize(Static.Drop drop, int amount)
    {
        Amount = amount;
        Data = drop;
        _flyTween?.Kill();
        var rest = Transform.LocalPosition.Y;
        _flyTween = Transform.TweenLocalMoveY(rest + FloatHeight, FloatSeconds)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Hides the visible part; a hidden pickup still flies and is collected.</summary>
    public void Hide() => _root?.SetActive(false);

    /// <summary>Sends the pickup to the player: a lift of 1 over 0.25 s, then the flight from 12 u/s; the speed argument is not used.</summary>
    public void Move(BattleSceneUnit player, float speed, Action<Static.Drop>? collected)
    {
        _ = speed;
        _moveEnd = collected;
        _player = player;
        _flyTween?.Kill();
        _flyTween = null;
        _liftTween?.Kill();
        _sent = true;
        _liftTween = Transform.TweenMoveY(Transform.Position.Y + LiftHeight, LiftSeconds).OnComplete(() =>
        {
            _liftTween = null;
            _isActive = true;
        });
        _speed = FlySpeed;
        _acceleration = FlyAcceleration;
    }

    protected override void Update()
    {
        if (!_isActive || !IsAlive(_player))
            return;
        var dt = Runtime.Clock.DeltaTime;
        _speed += _acceleration * dt;
        var target = _player!.Position;
        Transform.Position = MoveTowards(Transform.Position, target, _speed * dt);
        if (System.Numerics.Vector3.Distance(Transform.Position, target) <= ArriveDistance)
            Arrive();
    }

    protected override void OnDestroy()
    {
        _flyTween?.Kill();
        _liftTween?.Kill();
        var removed = OnRemoved;
        OnRemoved = null;
        // A level torn down with its scene, or the game quitting, collects nothing.
        if (!Runtime.IsShuttingDown)
            removed?.Invoke(this);
    }

    private static System.Numerics.Vector3 MoveTowards(System.Numerics.Vector3 from, System.Numerics.Vector3 to, float step)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= step || distance == 0f ? to : from + delta / distance * step;
    }

    private void Arrive()
    {
        _isActive = false;
        var collected = _moveEnd;
        _moveEnd = null;
        try
        {
            if (Data is not null)
                collected?.Invoke(Data);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Collecting a drop");
        }
        GameObject.Destroy();
    }
}
