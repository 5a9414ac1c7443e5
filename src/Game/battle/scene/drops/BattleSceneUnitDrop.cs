using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A drop lying on the battle field: its record and amount. It bobs where it lies until it is sent
/// to the player, then rises, flies at the player's centre faster and faster, hands its record to the
/// collect action on arrival and destroys itself.
/// </summary>
public sealed class BattleSceneUnitDrop : Component
{
    public const float LiftHeight = 1f;
    public const float LiftSeconds = 0.25f;
    public const float FlySpeed = 12f;
    public const float FlyAcceleration = 170f;
    public const float ArriveDistance = 0.5f;

    private GameObject? _root;
    private BattleSceneUnit? _target;
    private Action<Static.Drop>? _collected;
    private float _time;
    private float _speed;
    private float _liftLeft;
    private Vector3 _rest;
    private bool _flying;

    public Static.Drop? Data { get; private set; }

    public int Amount { get; private set; }

    /// <summary>The visible part; <see cref="Hide"/> switches it off (template data).</summary>
    public GameObject? Root { get => _root; set => _root = value; }

    /// <summary>Raised once when the drop leaves the field: on arrival or when it is destroyed on the way.</summary>
    public Action<BattleSceneUnitDrop>? OnRemoved;

    public bool IsFlying => _flying;

    public void Initialize(Static.Drop drop, int amount)
    {
        Data = drop;
        Amount = amount;
        _rest = Transform.Position;
        _time = 0f;
    }

    public void Hide() => _root?.SetActive(false);

    /// <summary>Sends the drop to the player; the speed argument is kept for callers and not used.</summary>
    public void Move(BattleSceneUnit player, float speed, Action<Static.Drop>? collected)
    {
        _ = speed;
        _target = player;
        _collected = collected;
        _flying = true;
        _speed = FlySpeed;
        _liftLeft = LiftSeconds;
        _rest = Transform.Position;
    }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (!_flying)
        {
            _time += dt;
            Transform.Position = _rest + new Vector3(0f, 0.12f * MathF.Sin(_time * 3f), 0f);
            return;
        }
        if (_liftLeft > 0f)
        {
            var step = MathF.Min(dt, _liftLeft);
            _liftLeft -= step;
            Transform.Position += new Vector3(0f, LiftHeight * step / LiftSeconds, 0f);
            return;
        }
        if (!IsAlive(_target))
        {
            GameObject.Destroy();
            return;
        }
        var to = _target!.Position - Transform.Position;
        var distance = to.Length();
        if (distance <= ArriveDistance)
        {
            Arrive();
            return;
        }
        _speed += FlyAcceleration * dt;
        var move = MathF.Min(distance, _speed * dt);
        Transform.Position += to / distance * move;
        if (distance - move <= ArriveDistance)
            Arrive();
    }

    protected override void OnDestroy()
    {
        var removed = OnRemoved;
        OnRemoved = null;
        // A level torn down with its scene, or the game quitting, collects nothing.
        if (!Runtime.IsShuttingDown)
            removed?.Invoke(this);
    }

    private void Arrive()
    {
        _flying = false;
        var collected = _collected;
        _collected = null;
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
