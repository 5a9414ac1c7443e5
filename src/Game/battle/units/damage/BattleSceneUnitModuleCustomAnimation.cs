using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// The player's aiming: a look point toward the target, an aiming pivot at the right shoulder turned to
/// it, the hand, elbow and look-at goals of the animator's IK pass, the weapon moved between the hand
/// (no target) and the aiming container (a target), and a short recoil on each shot. The joystick
/// movement sets its mode: Disable, Idle, Climbing or Sliding.
/// </summary>
/// <remarks>
/// <see cref="UpdateState"/> runs each frame unless the unit is stunned, so a stunned unit's aim is
/// frozen while its IK pass goes on with the last values. Main thread only.
/// </remarks>
public class BattleSceneUnitModuleCustomAnimation : BattleSceneUnitModule
{
    public const string ShoulderHelperName = "Right Shoulder Helper";

    /// <summary>Look points nearer than this to the unit do not move the look-at goal.</summary>
    public const float NearLook = 2f;

    private BattleSceneUnitPlayer? _ownerPlayer;
    private Animator? _animator;
    private BattleSceneWeaponPlayerHandler? _weaponHandler;
    public Transform? helperTransform;
    public Transform? weaponTrans;
    public Transform? rightShoulderTrans;
    public Transform? Target;
    public GameObject? rsp;
    public float LookWeight = 1f;
    public float BodyWeight = 0.5f;
    public float HeadWeight = 1f;
    public float RightHandWeight = 1f;
    public float LeftHandWeight = 1f;
    public float ClampWeight = 1f;
    public float WeaponZOffset;
    private Transform? _rightElbowTarget;
    private Transform? _leftElbowTarget;
    public Vector3 IK_lookPos;
    public Vector3 targetPos;
    public Vector3 lookPos;
    public Vector3 LookPosition;
    public bool IsClimbing;
    public float Speed = 0.12f;
    public float RotateToo = -30f;
    public Tween? MoveTween;
    public Tween? RotateTween;
    private Vector3 _targetOffset;
    private Vector3 _weaponRotation = new(-78f, -84f, 80f);
    private BattleSceneUnitModuleMovement? _ownerMovementModule;
    private Action? _onDead;
    private readonly SubscriptionScope _hooks = new();
    private Transform? _recoilOf;
    private Tweener<Vector3>? _tilt;
    private Tweener<Vector3>? _untilt;
    private Tweener<float>? _kick;
    private Tweener<float>? _settle;
    private Action? _onTilted;
    private Action? _onKicked;

    /// <summary>The aiming modes the movement switches between.</summary>
    public enum Mode
    {
        Disable = 0,
        Idle = 1,
        Climbing = 2,
        Sliding = 3,
    }

    public Mode СurrentMode { get; private set; }

    public BattleSceneWeaponPlayerHandler? WeaponHandler => _weaponHandler;

    public Transform? RightElbowTarget { get => _rightElbowTarget; set => _rightElbowTarget = value; }

    public Transform? LeftElbowTarget { get => _leftElbowTarget; set => _leftElbowTarget = value; }

    public Vector3 TargetOffset => _targetOffset;

    public void ChangeMode(Mode mode)
    {
        var previous = СurrentMode;
        СurrentMode = mode;
        float resting;
        switch (mode)
        {
            case Mode.Disable:
                IsClimbing = false;
                LeftHandWeight = 1f;
                BodyWeight = 0.5f;
                resting = _weaponHandler?.WeaponZOffset ?? 0f;
                break;
            case Mode.Idle:
                if (previous is Mode.Climbing or Mode.Sliding)
                    _ownerPlayer?.PlayAnimation("idle", false);
                IsClimbing = false;
                LeftHandWeight = 1f;
                BodyWeight = 0.8f;
                resting = _weaponHandler?.WeaponZOffset ?? 0f;
                break;
            case Mode.Climbing:
                LeftHandWeight = 0f;
                IsClimbing = true;
                BodyWeight = 0.5f;
                _targetOffset = new Vector3(0f, 0f, -1f);
                if (_ownerPlayer?.Weapon is { } weapon && IsAlive(weapon))
                    weapon.Transform.SetParent(Target is null ? _ownerPlayer.HandWeaponContainer : _ownerPlayer.WeaponContainer, true);
                resting = 1.1f;
                break;
            case Mode.Sliding:
                LeftHandWeight = 0f;
                IsClimbing = true;
                BodyWeight = 0.1f;
                _targetOffset = new Vector3(0f, 0f, -1f);
                resting = 1.1f;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown aiming mode.");
        }
        if (_weaponHandler is null)
            return;
        _weaponHandler.SetWeight(RightHandWeight, LeftHandWeight);
        WeaponZOffset = resting;
        if (weaponTrans is not null)
            weaponTrans.LocalPosition = weaponTrans.LocalPosition with { Z = WeaponZOffset };
    }

    public void SetTarget(GameObject? target)
    {
        Target = target is not null && IsAlive(target) ? target.Transform : null;
        RefreshWeaponPosition();
    }

    public void SetTarget(GameObject? target, Mode mode)
    {
        SetTarget(target);
        ChangeMode(mode);
    }

    /// <summary>The weapon into the aiming container with a target, into the hand without, at zero offset.</summary>
    public void RefreshWeaponPosition()
    {
        if (_ownerPlayer?.Weapon is not { } weapon || !IsAlive(weapon))
            return;
        weapon.Transform.SetParent(Target is null ? _ownerPlayer.HandWeaponContainer : _ownerPlayer.WeaponContainer, false);
        weapon.Transform.LocalPosition = Vector3.Zero;
        weapon.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Takes the held weapon's hand handler and sets the weapon's resting place.</summary>
    public void SetWeapon()
    {
        if (_ownerPlayer?.Weapon is not { } weapon || !IsAlive(weapon) || weapon.GetComponentInChildren<BattleSceneWeaponPlayerHandler>(true) is not { } handler)
            return;
        _weaponHandler = handler;
        handler.Initialize(_animator);
        handler.SetWeight(RightHandWeight, LeftHandWeight);
        if (_animator?.GetBoneTransform(HumanBodyBones.RightShoulder) is { } shoulder)
            rightShoulderTrans = shoulder;
        if (_ownerPlayer.WeaponContainer.Parent is { } holder)
            weaponTrans = holder;
        WeaponZOffset = handler.WeaponZOffset;
        if (weaponTrans is not null)
        {
            var p = weaponTrans.LocalPosition;
            weaponTrans.LocalPosition = new Vector3(p.X, p.Y + handler.WeaponYOffset, WeaponZOffset);
        }
        ChangeMode(Mode.Idle);
    }

    /// <summary>The aim of one frame: the facing toward the target, the look point and the shoulder pivot.</summary>
    public void UpdateState()
    {
        if (_ownerPlayer is not { } unit)
            return;
        if (СurrentMode == Mode.Idle && !IsClimbing && Target is not null)
            _ownerMovementModule?.RotateInstant(new Vector3(0f, LookPosition.X > unit.Transform.Position.X ? 90f : 270f, 0f));
        if (_weaponHandler is null && unit.Weapon is { } weapon && IsAlive(weapon) && weapon.GetComponentInChildren<BattleSceneWeaponPlayerHandler>(true) is not null)
            SetWeapon();
        Vector3 look;
        if (Target is not null && IsAlive(Target.GameObject))
        {
            look = new Vector3(Target.Position.X, Target.Position.Y, unit.Transform.Position.Z);
        }
        else
        {
            if (СurrentMode == Mode.Climbing)
                unit.HandWeaponContainer.LocalEulerAngles = _weaponRotation;
            look = unit.CenterMass.Position + unit.Transform.Forward * 2f + new Vector3(0f, 0.5f, 0f);
        }
        LookPosition = look + _targetOffset;
        HandleShoulder();
        if (СurrentMode == Mode.Sliding)
            unit.PlayAnimation("slide", false);
    }

    /// <summary>The recoil of one shot: a kick back in depth, and for pistols a tilt.</summary>
    public void Push()
    {
        if (weaponTrans is null)
            return;
        MoveTween?.Kill();
        RotateTween?.Kill();
        var t = weaponTrans;
        t.LocalPosition = t.LocalPosition with { Z = WeaponZOffset };
        t.LocalRotation = Quaternion.Identity;
        RecoilOn(t);
        if (_ownerPlayer?.Weapon is { Data.WeaponCategoryType: WeaponCategoryType.Pistol } weapon && IsAlive(weapon))
        {
            var tilt = new Vector3(RotateToo, 0f, 0f);
            RotateTween = _tilt = _tilt is { IsPlaying: false } idle
                ? idle.Restart(tilt, Speed / 3f)
                : t.TweenLocalRotate(tilt, Speed / 3f).SetEase(Ease.Linear).OnComplete(_onTilted ??= OnTilted);
        }
        var push = _weaponHandler?.PushZOffset ?? 0f;
        MoveTween = _kick = _kick is { IsPlaying: false } ready
            ? ready.Restart(WeaponZOffset + push, Speed / 3f)
            : t.TweenLocalMoveZ(WeaponZOffset + push, Speed / 3f).SetEase(Ease.Linear).OnComplete(_onKicked ??= OnKicked);
    }

    // The recoil's four tweens are kept and played again shot after shot; they belong to one transform.
    private void RecoilOn(Transform t)
    {
        if (_recoilOf == t)
            return;
        _recoilOf = t;
        _tilt = _untilt = null;
        _kick = _settle = null;
    }

    private void OnTilted()
    {
        if (_recoilOf is not { } t)
            return;
        RotateTween = _untilt = _untilt is { IsPlaying: false } idle ? idle.Restart(Vector3.Zero, Speed) : t.TweenLocalRotate(Vector3.Zero, Speed);
    }

    // A settle still running from an earlier shot plays on, so the next one is a tween of its own.
    private void OnKicked()
    {
        if (_recoilOf is not { } t)
            return;
        _settle = _settle is { IsPlaying: false } idle ? idle.Restart(WeaponZOffset, Speed) : t.TweenLocalMoveZ(WeaponZOffset, Speed).SetEase(Ease.Linear);
    }

    /// <summary>The goals of one IK pass: hand and elbow weights always, positions with a target, and the smoothed look-at.</summary>
    public void UpdateIK(int layerIndex)
    {
        _ = layerIndex;
        if (_animator is null || _ownerPlayer is null)
            return;
        var a = _animator;
        AimIk.SetArmWeights(a, RightHandWeight, LeftHandWeight);
        if (Target is not null && _weaponHandler is not null)
            AimIk.SetArmGoals(a, _weaponHandler, _rightElbowTarget, _leftElbowTarget);
        lookPos = LookPosition;
        AimIk.Look(a, _ownerPlayer.Transform.Position, lookPos, ref targetPos, ref IK_lookPos, Runtime.Clock.DeltaTime, LookWeight, BodyWeight, HeadWeight, ClampWeight);
    }

    protected override void OnSetOwner()
    {
        _ownerPlayer = Owner as BattleSceneUnitPlayer;
        _ownerMovementModule = Owner?.GetModule<BattleSceneUnitModuleMovement>(false, false);
    }

    protected override void OnInitialize()
    {
        _animator = _ownerPlayer?.Animator;
        if (!IsAlive(rsp))
            rsp = new GameObject(Runtime, ShoulderHelperName);
        ChangeMode(Mode.Disable);
    }

    protected override void OnLateInitialize()
    {
        UpdateState();
        RefreshWeaponPosition();
    }

    protected override void Subscribe()
    {
        if (Owner is null)
            return;
        _onDead ??= OnDeath;
        Owner.OnDeadEvent += _onDead;
        _hooks.Add(Owner, this, static (o, m) => o.OnDeadEvent -= m._onDead);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnDeath() => ChangeMode(Mode.Disable);

    protected override void Update()
    {
        if (_ownerPlayer is { } unit && !unit.GetState(UnitStateType.IsStunned))
            UpdateState();
    }

    protected override void OnDisable()
    {
        MoveTween?.Kill();
        RotateTween?.Kill();
    }

    private void HandleShoulder()
    {
        if (rightShoulderTrans is null || helperTransform is null || _ownerPlayer is null)
            return;
        AimIk.PointShoulder(helperTransform, rightShoulderTrans, rsp, _ownerPlayer.Transform, LookPosition, !IsClimbing);
    }
}
