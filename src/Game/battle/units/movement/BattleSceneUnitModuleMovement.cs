using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The movement module of a unit, one per moving unit: its movement state flags, its facing (a wanted
/// rotation the transform follows in the late step, at once or gradually), the ground probe, and three
/// jumps: a scripted arc onto a grid cell, a rigid-body throw toward a point, and a rigid-body jump onto
/// a cell that ends when the body comes to rest. Path movers and the joystick movement derive from it.
/// </summary>
/// <remarks>Facings are world Euler angles: (0, 90, 0) faces +x, (0, 270, 0) faces −x. Main thread only.</remarks>
public class BattleSceneUnitModuleMovement : BattleSceneUnitModule
{
    public static readonly Vector3 JumpGravity = new(0f, -9.8f, 0f);

    /// <summary>How far down the base probe looks for ground.</summary>
    public const float GroundProbeLength = 1.5f;

    private BattleSceneUnit? _ownerUnit;

    /// <summary>Raised when a graph jump leaves the ground, with the cell it aims at.</summary>
    public Action<Graph>? OnJumpStart;

    /// <summary>Raised when a jump has finished.</summary>
    public Action? OnJumpEnd;

    /// <summary>The jump in progress; see <see cref="IsJumping"/> for whether it still runs.</summary>
    public Routine? JumpCoroutine;

    private Vector3 _rotateExponent = Vector3.One;
    private Vector3 _rotateUpward = Vector3.UnitY;
    public Vector3 rotateOffset;
    public UnitAllowDirectionsType rotateDirectionsType = UnitAllowDirectionsType.Horizontal;
    private bool _rotateRoot;
    private bool _rotateLerp;
    private float _rotationSpeed = 4f;
    private readonly bool[] _states = new bool[Enum.GetValues<UnitMovementStatesType>().Length];
    private Vector3 _gravity = JumpGravity;
    protected Vector3 _rotation;
    private Quaternion _lerpRotation = Quaternion.Identity;

    /// <summary>The owner as a battle unit, or null.</summary>
    protected BattleSceneUnit? OwnerUnit => _ownerUnit;

    public Vector3 RotateExponent { get => _rotateExponent; set => _rotateExponent = value; }

    public Vector3 RotateUpward { get => _rotateUpward; set => _rotateUpward = value; }

    /// <summary>Turn the centre-of-mass child instead of the whole unit (template data).</summary>
    public bool RotateRootEnabled { get => _rotateRoot; set => _rotateRoot = value; }

    /// <summary>Approach a wanted facing gradually (template data).</summary>
    public bool RotateLerp { get => _rotateLerp; set => _rotateLerp = value; }

    public float RotationSpeed { get => _rotationSpeed; set => _rotationSpeed = value; }

    public Vector3 Gravity { get => _gravity; set => _gravity = value; }

    /// <summary>The wanted facing.</summary>
    public Vector3 Rotation => _rotation;

    /// <summary>True while a jump routine is alive (its handle may outlive it).</summary>
    public bool IsJumping => JumpCoroutine is { IsDone: false, IsStopped: false };

    public bool GetState(UnitMovementStatesType state) => _states[(int)state];

    public void SetState(UnitMovementStatesType type, bool state) => _states[(int)type] = state;

    /// <summary>Whether the unit stands on ground; each read probes again and writes the IsGrounded flag.</summary>
    public virtual bool IsGrounded
    {
        get
        {
            if (Owner is null)
                return false;
            var from = Owner.Position;
            var grounded = UnitHelper.CheckSigh(from, from - new Vector3(0f, GroundProbeLength, 0f), LayerMask.Ground);
            _ownerUnit?.Animator?.SetBool("IsGround", grounded);
            SetState(UnitMovementStatesType.IsGrounded, grounded);
            return grounded;
        }
    }

    /// <summary>Right at a yaw of exactly 90, Left at exactly −90 or 270, Free otherwise.</summary>
    public virtual UnitDirectionType GetDirection() => _rotation.Y switch
    {
        90f => UnitDirectionType.Right,
        -90f or 270f => UnitDirectionType.Left,
        _ => UnitDirectionType.Free,
    };

    public virtual void Rotate(Graph graph) => RotateToTarget(graph, false);

    public virtual void RotateInstant(Vector3 euler)
    {
        _rotation = euler;
        Apply(TargetAngles());
    }

    /// <summary>Sets the wanted facing and applies it: at once without lerp or when instant, else one lerp step.</summary>
    public virtual void Rotate(Vector3 euler, bool instant)
    {
        _rotation = euler;
        if (!_rotateLerp || instant || Owner is null)
        {
            Apply(TargetAngles());
            return;
        }
        var current = _rotateRoot ? Mathf.Euler(Owner.CenterMass.LocalEulerAngles) : Owner.Transform.Rotation;
        var fraction = Mathf.Clamp01(Runtime.Clock.DeltaTime * _rotationSpeed);
        _lerpRotation = Quaternion.Slerp(current, Mathf.Euler(TargetAngles()), fraction);
        Apply(Mathf.ToEuler(_lerpRotation));
    }

    /// <summary>The facing rule toward a cell's centre; only writes the wanted facing.</summary>
    public virtual void RotateToTarget(Graph target, bool upside)
    {
        _ = upside;
        if (Owner is null || target is null)
            return;
        var place = target.Position;
        switch (rotateDirectionsType)
        {
            case UnitAllowDirectionsType.Free:
                var direction = Vector3.Normalize(new Vector3(place.X, place.Y, 0f) - Owner.Transform.Position);
                if (float.IsFinite(direction.X))
                    _rotation = Mathf.ToEuler(Transform.LookRotation(direction, _rotateUpward));
                break;
            case UnitAllowDirectionsType.Horizontal:
                if (place.X != Owner.Transform.Position.X)
                    _rotation = new Vector3(0f, place.X < Owner.CenterMass.Position.X ? 270f : 90f, 0f);
                break;
        }
    }

    /// <summary>The facing rule toward a point; only writes the wanted facing. Equal x faces right.</summary>
    public virtual void RotateToTarget(Vector3 target, bool upside)
    {
        _ = upside;
        if (Owner is null)
            return;
        switch (rotateDirectionsType)
        {
            case UnitAllowDirectionsType.Free:
                var delta = new Vector3(target.X, target.Y, 0f) - Owner.Transform.Position;
                if (delta != Vector3.Zero)
                    _rotation = Mathf.ToEuler(Transform.LookRotation(Vector3.Normalize(delta), _rotateUpward));
                break;
            case UnitAllowDirectionsType.Horizontal:
                _rotation = new Vector3(0f, target.X < Owner.CenterMass.Position.X ? 270f : 90f, 0f);
                break;
        }
    }

    public virtual void StartClimbing(BattleFieldSceneWall? wall)
    {
    }

    public virtual void EndClimbing(BattleFieldSceneWall? wall)
    {
    }

    public virtual void AnimationUpdate(Vector2 input)
    {
    }

    public virtual void MoveVelocity(Vector3 vel)
    {
        if (_ownerUnit?.Rigidbody is { } body)
            body.Velocity = vel;
    }

    public virtual void Stop()
    {
    }

    /// <summary>Re-reads the unit's cell; the path movers do, the base has nothing to refresh.</summary>
    public virtual void RefreshPosition()
    {
    }

    /// <summary>
    /// A scripted arc onto the cell's ground point. The time is taken from the distance (a quarter of
    /// it in seconds, at most 1 s down to a lower row and 2 s otherwise), not from
    /// <paramref name="jumpTime"/>. Ends with a 0.2 s pause before <paramref name="onJumpEnd"/> and
    /// <see cref="OnJumpEnd"/>; a unit broken in mid-air stops where it is, without callbacks.
    /// </summary>
    public Routine? Jump(Graph graph, float jumpTime, Action<Graph>? onJumpEnd)
    {
        _ = jumpTime;
        RotateToTarget(graph, false);
        JumpCoroutine = StartRoutine(GraphJump(graph, onJumpEnd));
        return JumpCoroutine;
    }

    /// <summary>
    /// Throws the owner's body on a ballistic arc that reaches <paramref name="target"/> after
    /// <paramref name="time"/> seconds; a target below the unit is raised to its height, and the landing
    /// point is pushed half a unit further away so the unit does not stop short.
    /// </summary>
    public void Jump(Vector3 target, float time)
    {
        if (Owner is null || time <= 0f)
            return;
        var body = Owner is BattleSceneUnit unit ? unit.Rigidbody : Owner.GetComponent<Rigidbody>();
        if (body is null)
            return;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Velocity = ThrowVelocity(Owner.Transform.Position, target, time);
    }

    /// <summary>A rigid-body jump onto the cell; ends once the body has nearly come to rest. The caller clears <see cref="JumpCoroutine"/>.</summary>
    public Routine? Jump2(Graph target, float time, Action<Graph>? onEnd)
    {
        RotateToTarget(target, false);
        JumpCoroutine = StartRoutine(BodyJump(target, time, onEnd));
        return JumpCoroutine;
    }

    public Vector3 GetInitialVelocity(Vector3 toTarget, float timeToJump) =>
        (toTarget - 0.5f * timeToJump * timeToJump * _gravity) / timeToJump;

    /// <summary>The start velocity that carries a body from <paramref name="from"/> to <paramref name="to"/> in <paramref name="time"/> under <see cref="JumpGravity"/>.</summary>
    public static Vector3 JumpVelocity(Vector3 from, Vector3 to, float time) =>
        (to - from - 0.5f * time * time * JumpGravity) / time;

    /// <summary>The length of a graph jump from a point to a cell: a quarter of the distance, capped.</summary>
    public static float GraphJumpTime(Vector3 from, Graph cell, bool lowerRow) =>
        MathF.Min(0.25f * Vector3.Distance(from, cell.PositionGround), lowerRow ? 1f : 2f);

    /// <summary>A vertical speed as the probes compare it: to one decimal, halves to even.</summary>
    protected static float RoundTenth(float value) => MathF.Round(value * 10f, MidpointRounding.ToEven) / 10f;

    protected override void OnSetOwner() => _ownerUnit = Owner as BattleSceneUnit;

    protected override void OnInitialize()
    {
        if (Owner is not null)
            RotateToTarget(Owner.Position, false);
    }

    protected override void LateUpdate()
    {
        if (Owner is null || Owner.GetState(UnitStateType.IsBroken))
            return;
        Rotate(_rotation, false);
    }

    private Vector3 ThrowVelocity(Vector3 from, Vector3 target, float time)
    {
        if (target.Y < from.Y)
            target.Y = from.Y;
        var d = target - from;
        d.X += d.X < 0f ? -0.5f : 0.5f;
        return (d - 0.5f * time * time * _gravity) / time;
    }

    private Vector3 TargetAngles() => _rotation * _rotateExponent + rotateOffset;

    private void Apply(Vector3 angles)
    {
        if (Owner is null)
            return;
        if (_rotateRoot)
            Owner.RotateRoot(angles, false);
        else
            Owner.Rotate(angles, false);
    }

    private IEnumerator GraphJump(Graph cell, Action<Graph>? onJumpEnd)
    {
        var owner = Owner!;
        var lower = owner.CurrentGraph is { } current && cell.Y < current.Y;
        var time = GraphJumpTime(owner.Position, cell, lower);
        yield return null;
        OnJumpStart?.Invoke(cell);
        var start = owner.Transform.Position;
        var aim = new Vector3(cell.PositionGround.X, cell.PositionGround.Y, 0f);
        var velocity = time > 0f ? GetInitialVelocity(aim - start, time) : Vector3.Zero;
        var t = 0f;
        _ownerUnit?.AnimationFloat("JumpProgress", 0.01f, true);
        while (t < time)
        {
            if (owner.GetState(UnitStateType.IsBroken))
                yield break;
            t = MathF.Min(time, t + Runtime.Clock.DeltaTime);
            _ownerUnit?.AnimationFloat("JumpProgress", t / time, false);
            owner.Transform.Position = start + velocity * t + 0.5f * t * t * _gravity;
            if (t < time)
                yield return null;
        }
        _ownerUnit?.AnimationFloat("JumpProgress", 0f, false);
        owner.SetPosition(cell, false);
        yield return new WaitForSeconds(0.2f);
        JumpCoroutine = null;
        onJumpEnd?.Invoke(cell);
        OnJumpEnd?.Invoke();
    }

    private IEnumerator BodyJump(Graph cell, float time, Action<Graph>? onEnd)
    {
        var owner = Owner!;
        var body = _ownerUnit?.Rigidbody;
        if (body is null || time <= 0f)
            yield break;
        var from = owner.Transform.Position;
        var aim = cell.PositionGround;
        if (aim.Y < from.Y)
            aim.Y = from.Y;
        body.Velocity = ThrowVelocity(from, aim, time);
        var m = body.Velocity.Y;
        var p = m;
        _ownerUnit!.AnimationFloat("JumpProgress", 0.01f, true);
        OnJumpStart?.Invoke(cell);
        while (true)
        {
            if (MathF.Abs(p) <= 0.5f && body.Velocity.Length() <= 3f)
            {
                _ownerUnit.AnimationFloat("JumpProgress", 0f, false);
                OnJumpEnd?.Invoke();
                onEnd?.Invoke(cell);
                yield break;
            }
            p = body.Velocity.Y;
            _ownerUnit.AnimationFloat("JumpProgress", m == 0f ? 0f : (m - p) / m, false);
            yield return null;
        }
    }
}
