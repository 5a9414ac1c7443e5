using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The player's joystick movement: a live body under gravity, steered each frame from the stick. It
/// walks and jumps, slides down walls and jumps off them (two charges per ground contact), climbs
/// stairs, adds the player's extra gravity and ground damping on the physics step, plays step and
/// landing sounds, feeds the animator and draws the aim line. Thresholds come from the settings record.
/// </summary>
/// <remarks>
/// Per frame: nothing while a Freeze action runs; the unit's cell follows its position; steering stops
/// while dead, broken, stunned or falling, or without a stick. Then the stair entry, one of the climbing,
/// sliding or free steps, the wall jump, the stair-top helper and the animator. Main thread only.
/// </remarks>
public partial class BattleSceneUnitModuleMovementInputPlayer : BattleSceneUnitModuleMovementInput
{
    public const float DefaultDrag = 0.3f;

    private BattleSceneUnitPlayer? _ownerPlayer;
    private Vector3 _slideVector;
    private Vector3 _lastPosition;
    private BattleSceneUnitModuleCustomAnimation? _moduleCustomAnimator;
    private BattleSceneUnitModuleTargetPlayer? _targetModule;
    private BattleSceneUnitModuleCollisions? _moduleCollision;
    private BattleSceneUnitModuleAction? _moduleAction;
    private BattleSceneUnitModuleAttackPlayer? _moduleAttack;
    private Static.Settings _settings = new();
    private AudioManager.AudioTrack? _stepTrack_1;
    private AudioManager.AudioTrack? _stepTrack_2;
    private AudioManager.AudioTrack? _stepStairTrack_1;
    private AudioManager.AudioTrack? _stepStairTrack_2;
    private ParticleSystem? _reflectJumpParticle;
    private BattleSceneUnitPlayerStairHelper? _stairHelper;
    private LineRenderer? _targetLineRender;
    private int _reflectJump;
    private int _audioTrackPeriod;
    private Action<Collision>? _onCollisionEnter;
    private Action<Vector3>? _onGetPush;
    private readonly SubscriptionScope _hooks = new();

    /// <summary>Ground damping per physics step (the developer panel may change it).</summary>
    public float Drag { get; set; } = DefaultDrag;

    public void SetDrag(float drag) => Drag = drag;

    public ParticleSystem? ReflectJumpParticle { get => _reflectJumpParticle; set => _reflectJumpParticle = value; }

    public BattleSceneUnitPlayerStairHelper? StairHelper { get => _stairHelper; set => _stairHelper = value; }

    /// <summary>The aim line: four points from the weapon toward the target (template data).</summary>
    public LineRenderer? TargetLineRender { get => _targetLineRender; set => _targetLineRender = value; }

    /// <summary>Wall-jump charges left; refilled to 2 on the ground.</summary>
    public int ReflectJumpCharges => _reflectJump;

    /// <summary>Direction of the unit's last movement between frames.</summary>
    public Vector3 SlideVector => _slideVector;

    public Static.Settings PlayerSettings => _settings;

    /// <summary>The player's probe: ground within 1 below the feet, not rising fast, and the feet sensor touching.</summary>
    public override bool IsGrounded
    {
        get
        {
            if (Owner is null)
                return false;
            var vy = RoundTenth(OwnerUnit?.Velocity.Y ?? 0f);
            var from = Owner.PositionStay;
            var grounded = UnitHelper.CheckSigh(from, from - Vector3.UnitY, LayerMask.Ground) && vy < 1.5f && (_moduleCollision?.IsFeet ?? false);
            OwnerUnit?.PlayAnimationBool("IsGround", grounded);
            if (grounded && !GetState(UnitMovementStatesType.IsGrounded) && !GetState(UnitMovementStatesType.IsClimbing))
                PlayLandingSound();
            SetState(UnitMovementStatesType.IsGrounded, grounded);
            return grounded;
        }
    }

    /// <summary>A sliding unit keeps the facing of its wall; only <see cref="BattleSceneUnitModuleMovement.RotateInstant"/> turns it.</summary>
    public override void Rotate(Graph graph)
    {
        if (!GetState(UnitMovementStatesType.IsSliding))
            base.Rotate(graph);
    }

    public override void Rotate(Vector3 euler, bool instant)
    {
        if (!GetState(UnitMovementStatesType.IsSliding))
            base.Rotate(euler, instant);
    }

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        _settings = SettingsProvider.Instance.Settings;
        _ownerPlayer = Owner as BattleSceneUnitPlayer;
        _targetModule = Owner?.GetModule<BattleSceneUnitModuleTargetPlayer>(false, true);
        _moduleCustomAnimator = Owner?.GetModule<BattleSceneUnitModuleCustomAnimation>(false, true);
        _moduleCollision = Owner?.GetModule<BattleSceneUnitModuleCollisions>(false, true);
        _moduleAction = Owner?.GetModule<BattleSceneUnitModuleAction>(false, true);
        _moduleAttack = Owner?.GetModule<BattleSceneUnitModuleAttackPlayer>(false, true);
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        Drag = DefaultDrag;
        Rotate(new Vector3(0f, 90f, 0f), false);
        if (AudioManager.Instance is { } audio)
        {
            _stepTrack_1 ??= audio.LoadTrack(SoundSet.Step1);
            _stepTrack_2 ??= audio.LoadTrack(SoundSet.Step2);
            _stepStairTrack_1 ??= audio.LoadTrack(SoundSet.StepInStair1);
            _stepStairTrack_2 ??= audio.LoadTrack(SoundSet.StepInStair2);
        }
        if (_targetLineRender is not null)
            _targetLineRender.Enabled = true;
    }

    protected override void Subscribe()
    {
        base.Subscribe();
        if (OwnerUnit is not { } unit)
            return;
        _onCollisionEnter ??= OnOwnerCollisionEnter;
        _onGetPush ??= OnGetPush;
        unit.OnCollisionEnterEvent += _onCollisionEnter;
        _hooks.Add(unit, this, static (u, m) => u.OnCollisionEnterEvent -= m._onCollisionEnter);
        unit.OnGetPushEvent += _onGetPush;
        _hooks.Add(unit, this, static (u, m) => u.OnGetPushEvent -= m._onGetPush);
    }

    protected override void UnSubscribe()
    {
        base.UnSubscribe();
        _hooks.Clear();
    }

    protected override void OnClear()
    {
        EndClimbing(InteractionObject);
        EndSlide();
    }

    protected override void OnDeath()
    {
        if (_targetLineRender is not null)
            _targetLineRender.Enabled = false;
    }

    protected override void OnDestroyUnit()
    {
        if (AudioManager.Instance is not { } audio)
            return;
        audio.RemoveTrack(_stepTrack_1);
        audio.RemoveTrack(_stepTrack_2);
        audio.RemoveTrack(_stepStairTrack_1);
        audio.RemoveTrack(_stepStairTrack_2);
    }

    protected override void Update()
    {
        if (Owner is null || OwnerUnit is not { } unit || (_moduleAction?.IsBusy ?? false))
            return;
        var position = unit.Transform.Position;
        if (position != _lastPosition && position != Vector3.Zero)
        {
            _slideVector = Vector3.Normalize(position - _lastPosition);
            _lastPosition = position;
        }
        // Read at the foot point: the soles lie on the boundary between the floor's row and the row above.
        if (unit.Grid is { GraphsOriginal: not null } builder)
            unit.SetPosition(builder.GetPositionFree(unit.PositionStay), false);
        if (unit.GetState(UnitStateType.IsDead) || unit.GetState(UnitStateType.IsBroken) || unit.GetState(UnitStateType.IsStunned)
            || GetState(UnitMovementStatesType.IsFalling) || Joystick is not { } stick)
            return;
        var input = stick.Direction;
        var grounded = IsGrounded;
        if (grounded)
            _reflectJump = 2;
        StairEntryStep(input);
        if (GetState(UnitMovementStatesType.IsClimbing))
            ClimbingStep(input);
        else if (GetState(UnitMovementStatesType.IsSliding))
            SlideStep(input, grounded);
        else
            FreeStep(input, grounded);
        WallJumpStep(input, grounded);
        StairHelperStep(input, grounded);
        AnimationUpdate(input);
    }

    /// <summary>While sliding, a push into the wall is taken back; the facing is not re-applied here.</summary>
    protected override void LateUpdate()
    {
        if (!GetState(UnitMovementStatesType.IsSliding) || OwnerUnit?.Rigidbody is not { } body)
            return;
        var v = body.Velocity;
        if ((v.X > 0f && WallOnRight()) || (v.X < 0f && WallOnLeft()))
            body.Velocity = v with { X = 0f };
    }

    protected override void FixedUpdate()
    {
        if (OwnerUnit?.Rigidbody is not { } body || body.IsKinematic)
            return;
        var climbing = GetState(UnitMovementStatesType.IsClimbing);
        var sliding = GetState(UnitMovementStatesType.IsSliding);
        var grounded = IsGrounded;
        if (!climbing)
        {
            if (!sliding)
                body.AddForce(new Vector3(0f, -_settings.PlayerGravityScale, 0f), ForceMode.Acceleration);
            if (!grounded)
                return;
        }
        var v = body.Velocity;
        var keep = 1f - Drag;
        body.Velocity = new Vector3(v.X * keep, climbing ? v.Y * keep : v.Y, v.Z * keep);
    }

    private void OnOwnerCollisionEnter(Collision collision)
    {
        if (Owner is null || Owner.GetState(UnitStateType.IsDead))
            return;
        if (collision.GameObject.Layer is Layers.WallSolid or Layers.Wall)
            SetState(UnitMovementStatesType.IsFalling, false);
    }

    private void OnGetPush(Vector3 push)
    {
        _ = push;
        EndClimbing(InteractionObject);
        EndSlide();
    }

    private Vector3 Velocity => OwnerUnit?.Rigidbody?.Velocity ?? Vector3.Zero;

    private void SetVelocity(Vector3 velocity)
    {
        if (OwnerUnit?.Rigidbody is { } body)
            body.Velocity = velocity;
    }

    private float MoveSpeed => OwnerUnit?.Data?.MoveSpeed ?? 0f;

    private float JumpPower => OwnerUnit?.Data?.JumpPower ?? 0f;

    // The sensors turn with the unit: "right" is the facing side, "left" the back.
    private bool WallOnRight() => GetDirection() switch
    {
        UnitDirectionType.Right => _moduleCollision?.IsFront ?? false,
        UnitDirectionType.Left => _moduleCollision?.IsBack ?? false,
        _ => false,
    };

    private bool WallOnLeft() => GetDirection() switch
    {
        UnitDirectionType.Left => _moduleCollision?.IsFront ?? false,
        UnitDirectionType.Right => _moduleCollision?.IsBack ?? false,
        _ => false,
    };
}
