/*
 * Turns a target and a weapon's uses into a pose. Target events set Target, and each Update
 * projects it onto the unit's depth as LookPosition, turns the body towards it and points the
 * shoulder. UpdateIK later feeds the same LookPosition to the animator's arms and gaze, so both
 * passes share one aim point. Both do nothing without a target, without an owning unit or while
 * IsEnable is false. The recoil runs apart from this, started by the held weapon's use event.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// The super-soldier boss's aiming: the player's mechanism driven by the boss's target module and its
/// weapon's uses. On while it holds a ranged weapon, off on death or with a melee one; every use kicks
/// the weapon back (no tilt). Its IK pass comes through an <see cref="AnimatorIkTranslator"/>.
/// </summary>
public class BattleSceneUnitModuleCustomAnimationSuperSoldier : BattleSceneUnitModule, IUpdateIkReceiver
{
    private BattleSceneUnit? _ownerUnit;
    private BattleSceneWeaponPlayerHandler? _weaponHandler;
    public Animator? animator;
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
    /// <summary>
    /// The weapon's resting local Z: a kick starts from it and comes back to it.
    /// </summary>
    public float WeaponZOffset;
    private Transform? _rightElbowTarget;
    private Transform? _leftElbowTarget;
    private Vector3 _targetOffset;
    /// <summary>
    /// Handed by ref to AimIk.Look together with targetPos, so what one IK pass leaves in them is
    /// what the next starts from.
    /// </summary>
    public Vector3 IK_lookPos;
    public Vector3 targetPos;
    public Vector3 lookPos;
    public Vector3 LookPosition;
    /// <summary>
    /// A duration, not a rate: the return of a kick takes this long and the kick itself a third of
    /// it, so a larger value is slower.
    /// </summary>
    public float Speed = 0.12f;
    public Tween? MoveTween;
    public Tween? RotateTween;
    private BattleSceneUnitModuleMovement? _moduleMovement;
    private BattleSceneUnitModuleTarget? _moduleTarget;
    private BattleSceneUnitModuleAction? _moduleAction;
    private BattleSceneWeapon? _listenedWeapon;
    private Action? _onDead;
    private Action<BattleSceneWeapon>? _onChangeWeapon;
    private Action<DamageModuleHandlerTrigger>? _onGetTarget;
    private Action? _onLooseTarget;
    private readonly SubscriptionScope _hooks = new();
    private Action<BattleSceneWeapon.BattleSceneWeaponUseInfo>? _onUse;
    /// <summary>
    /// Kept apart from _hooks so that a weapon change can drop the old weapon's hook while the
    /// unit's and target module's stay.
    /// </summary>
    private readonly SubscriptionScope _weaponHook = new();

    public bool IsEnable { get; private set; }

    /// <summary>The weapon's hand handler (template data).</summary>
    public BattleSceneWeaponPlayerHandler? WeaponHandler { get => _weaponHandler; set => _weaponHandler = value; }

    public Transform? RightElbowTarget { get => _rightElbowTarget; set => _rightElbowTarget = value; }

    public Transform? LeftElbowTarget { get => _leftElbowTarget; set => _leftElbowTarget = value; }

    public Vector3 TargetOffset { get => _targetOffset; set => _targetOffset = value; }

    public void Enable() => IsEnable = true;

    public void Disable() => IsEnable = false;

    public void OnStart()
    {
    }

    public void OnEnd()
    {
    }

    public void UpdateIK(int layerIndex)
    {
        _ = layerIndex;
        if (Target is null || !IsEnable || animator is null || _ownerUnit is null)
            return;
        var a = animator;
        AimIk.SetArmWeights(a, RightHandWeight, LeftHandWeight);
        AimIk.SetArmGoals(a, _weaponHandler, _rightElbowTarget, _leftElbowTarget);
        lookPos = LookPosition;
        AimIk.Look(a, _ownerUnit.Transform.Position, lookPos, ref targetPos, ref IK_lookPos, Runtime.Clock.DeltaTime, LookWeight, BodyWeight, HeadWeight, ClampWeight);
    }

    /// <summary>
    /// An owner that is not a BattleSceneUnit leaves _ownerUnit null, which turns Subscribe, Update
    /// and UpdateIK into no-ops. The three modules may be missing; their uses are null-checked.
    /// </summary>
    protected override void OnSetOwner()
    {
        _ownerUnit = Owner as BattleSceneUnit;
        _moduleMovement = Owner?.GetModule<BattleSceneUnitModuleMovement>(false, false);
        _moduleTarget = Owner?.GetModule<BattleSceneUnitModuleTarget>(false, false);
        _moduleAction = Owner?.GetModule<BattleSceneUnitModuleAction>(false, false);
    }

    protected override void OnInitialize()
    {
        IsEnable = true;
        // A helper that is still alive is reused, so initialising again does not pile up objects.
        if (!IsAlive(rsp))
            rsp = new GameObject(Runtime, BattleSceneUnitModuleCustomAnimation.ShoulderHelperName);
    }

    protected override void Subscribe()
    {
        if (_ownerUnit is null)
            return;
        // The delegates are created once and kept, because the unhooking lambdas must remove the
        // same instances that were added.
        _onDead ??= OnDeath;
        _onChangeWeapon ??= OnChangeWeapon;
        _onGetTarget ??= t => Target = t.Owner?.Transform;
        _onLooseTarget ??= () => Target = null;
        _ownerUnit.OnDeadEvent += _onDead;
        _hooks.Add(_ownerUnit, this, static (u, m) => u.OnDeadEvent -= m._onDead);
        _ownerUnit.OnChangeWeapon += _onChangeWeapon;
        _hooks.Add(_ownerUnit, this, static (u, m) => u.OnChangeWeapon -= m._onChangeWeapon);
        if (_moduleTarget is not null)
        {
            _moduleTarget.OnGetTarget += _onGetTarget;
            _hooks.Add(_moduleTarget, this, static (t, m) => t.OnGetTarget -= m._onGetTarget);
            _moduleTarget.OnLooseTarget += _onLooseTarget;
            _hooks.Add(_moduleTarget, this, static (t, m) => t.OnLooseTarget -= m._onLooseTarget);
        }
        // The change event only reports later swaps, so the weapon already in hand is hooked here.
        ListenTo(_ownerUnit.Weapon);
    }

    protected override void UnSubscribe()
    {
        if (_ownerUnit is null)
            return;
        _hooks.Clear();
        ListenTo(null);
    }

    protected override void OnDeath() => IsEnable = false;

    protected override void Update()
    {
        if (Target is null || !IsEnable || _ownerUnit is null)
            return;
        // Depth comes from the unit, then the offset is added: target (4, 2, 3), unit Z 0 and
        // offset (0, 1, 0) give (4, 3, 0).
        LookPosition = new Vector3(Target.Position.X, Target.Position.Y, _ownerUnit.Transform.Position.Z) + _targetOffset;
        var action = _moduleAction?.CurrentAction;
        // A freeze stops only the turning; the aim point and shoulder still follow. With no
        // current action the comparison holds and the unit turns. A target at exactly the unit's X
        // gives 270.
        if (action?.Settings.Type != UnitModuleActionActionType.Freeze)
            _moduleMovement?.RotateInstant(new Vector3(0f, LookPosition.X > _ownerUnit.Transform.Position.X ? 90f : 270f, 0f));
        if (action is ModuleActionAnimation { IsTargeting: false })
            return;
        HandleShoulder();
    }

    protected override void OnDisable()
    {
        MoveTween?.Kill();
        RotateTween?.Kill();
    }

    private void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        // A weapon without Data compares as not ranged, so aiming goes off.
        IsEnable = weapon.Data?.WeaponType == WeaponType.Range;
        ListenTo(weapon);
    }

    private void ListenTo(BattleSceneWeapon? weapon)
    {
        _onUse ??= _ => Push();
        // Cleared before hooking, so passing the same weapon twice still leaves one hook and one
        // kick per use. A null or dead weapon just ends the listening.
        _weaponHook.Clear();
        _listenedWeapon = weapon is not null && IsAlive(weapon) ? weapon : null;
        if (_listenedWeapon is not null)
        {
            _listenedWeapon.OnUseEvent += _onUse;
            _weaponHook.Add(_listenedWeapon, this, static (w, m) => w.OnUseEvent -= m._onUse);
        }
    }

    private void Push()
    {
        if (weaponTrans is null)
            return;
        MoveTween?.Kill();
        var t = weaponTrans;
        // Back to rest first, so a kick cut short by the next use does not add to it. X and Y are
        // kept.
        t.LocalPosition = t.LocalPosition with { Z = WeaponZOffset };
        t.LocalRotation = Quaternion.Identity;
        // With Speed 0.12 the weapon moves out in 0.04 and returns in 0.12. Without a handler the
        // push is 0 and it stays at rest. The local t keeps the return on the same transform if
        // weaponTrans is reassigned meanwhile.
        MoveTween = t.TweenLocalMoveZ(WeaponZOffset + (_weaponHandler?.PushZOffset ?? 0f), Speed / 3f).SetEase(Ease.Linear)
            .OnComplete(() => t.TweenLocalMoveZ(WeaponZOffset, Speed).SetEase(Ease.Linear));
    }

    private void HandleShoulder()
    {
        if (rightShoulderTrans is null || helperTransform is null || _ownerUnit is null)
            return;
        AimIk.PointShoulder(helperTransform, rightShoulderTrans, rsp, _ownerUnit.Transform, LookPosition, true);
    }
}
