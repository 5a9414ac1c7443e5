using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Knocks a unit down and stands it up: with IsBroken set the animator lets go and the skeleton's bones
/// become physics bodies carrying the unit's momentum; with IsBroken cleared the unit is put on the
/// ground below, blended out of the broken pose by a stand-up animation, and given back its physics.
/// </summary>
public class BattleSceneUnitModuleRagDoll : BattleSceneUnitModule
{
    public const string StandUpState = "stand_up_from_back_3";
    public const float StandUpFreezeSeconds = 1f;

    public enum State
    {
        None = 0,
        Broking = 1,
        UnBroking = 2,
    }

    /// <summary>A bone's saved local pose.</summary>
    public sealed class BodyPart
    {
#pragma warning disable IDE1006 // the pose keeps the names its readers know
        public Transform transform = null!;
        public Vector3 storedPosition;
        public Quaternion storedRotation;
#pragma warning restore IDE1006
    }

    private BattleSceneUnit? _ownerUnit;
    private Transform? _boneRoot;
    private readonly List<UnitModuleRagDollPart> _parts = [];
    private State _currentState;
    private BattleSceneUnitModuleAction? _moduleAction;
    private Routine? _unBrokeRoutine;
    private readonly Action<UnitStateType, bool> _onChangeState;
    private readonly Action<Vector3> _onGetPush;
    private readonly SubscriptionScope _hooks = new();
    private readonly List<Vector2> _recorded = [];
    private readonly List<BodyPart> _pose = [];
    private Vector3? _centreRest;

    public BattleSceneUnitModuleRagDoll()
    {
        _onChangeState = OnChangeState;
        _onGetPush = OnGetPush;
    }

    public Transform? BoneRoot { get => _boneRoot; set => _boneRoot = value; }

    public IReadOnlyList<UnitModuleRagDollPart> Parts => _parts;

    public State CurrentState => _currentState;

    public void BrokeAnim(Action? onEnd)
    {
        StopRoutine(_unBrokeRoutine);
        _unBrokeRoutine = StartRoutine(BrokeRoutine(onEnd));
    }

    public void UnBrokeAnim(Action? onEnd, float time)
    {
        if (_ownerUnit is null || _ownerUnit.GetState(UnitStateType.IsDead))
            return;
        StopRoutine(_unBrokeRoutine);
        _unBrokeRoutine = StartRoutine(UnBrokeRoutine(onEnd));
    }

    public void Push(Vector3 velocity)
    {
        foreach (var part in _parts)
            part.Push(velocity);
    }

    public void Activate(Vector3 velocity, Vector3 angular)
    {
        var random = Owner?.Battle?.Random ?? Runtime.Random;
        foreach (var part in _parts)
        {
            part.Enabled = true;
            if (part.Rigidbody is { } body)
            {
                // Back in physics where the bone is now; its joints are built in this pose.
                body.Enabled = true;
                body.IsKinematic = false;
                body.UseGravity = true;
                body.DetectCollisions = true;
                var m = body.Mass / 60f;
                body.Velocity = velocity * m * 7f;
                body.AngularVelocity = angular * m * random.Range(5, 7);
            }
            if (part.Joint is not null)
            {
                part.Joint.Enabled = true;
                part.Joint.EnableCollision = true;
            }
            if (part.Collider is not null)
                part.Collider.Enabled = true;
            part.Rigidbody?.WakeUp();
        }
    }

    /// <summary>
    /// Puts the doll to sleep once every simulated bone has lain still for a while: left awake, a twitching
    /// hand keeps the whole body in the physics step for as long as it lies there. A push wakes it.
    /// </summary>
    public void SleepIfSettled()
    {
        foreach (var part in _parts)
            if (part.Rigidbody is { IsKinematic: false, IsSleeping: false } && part.StillFor < UnitModuleRagDollPart.SettleSeconds)
                return;
        foreach (var part in _parts)
            if (part.Rigidbody is { IsKinematic: false } body)
                body.Sleep();
    }

    public void Deactivate(bool withResetPosition)
    {
        foreach (var part in _parts)
            part.ResetPart(withResetPosition);
    }

    public void Broke()
    {
        if (_ownerUnit is not { } unit)
            return;
        if (unit.Animator is { } animator)
            animator.Enabled = false;
        if (unit.ColliderSolid is not null)
            unit.ColliderSolid.Enabled = false;
        if (unit.ColliderTrigger is not null)
            unit.ColliderTrigger.Enabled = false;
        var body = unit.Rigidbody;
        if (body is not null)
        {
            body.Constraints &= ~RigidbodyConstraints.FreezeRotation;
            body.UseGravity = false;
        }
        var v = body?.Velocity ?? Vector3.Zero;
        Activate(new Vector3(v.X, v.Y, 0f), body?.AngularVelocity ?? Vector3.Zero);
        body?.Sleep();
    }

    public void UnBroke()
    {
        _unBrokeRoutine = null;
        if (_ownerUnit is not { } unit)
            return;
        if (unit.ColliderSolid is not null)
            unit.ColliderSolid.Enabled = true;
        if (unit.ColliderTrigger is not null)
            unit.ColliderTrigger.Enabled = true;
        if (unit.Rigidbody is { } body)
        {
            body.Constraints |= RigidbodyConstraints.FreezeRotation;
            body.UseGravity = true;
            body.AngularVelocity = Vector3.Zero;
            body.Velocity = Vector3.Zero;
            body.WakeUp();
        }
        Deactivate(true);
        RestoreCentre();
    }

    /// <summary>
    /// Puts the centre-of-mass object back at its place in the standing body. Standing up moves the root
    /// onto it; left there, the unit's centre and hit box would sit at its feet, inside the floor.
    /// </summary>
    private void RestoreCentre()
    {
        if (_ownerUnit is { } unit && _centreRest is { } rest && unit.CenterMass != unit.Transform)
            unit.CenterMass.LocalPosition = rest;
    }

    /// <summary>Brings the root to the centre of mass, leaving the centre of mass where it was.</summary>
    public void Centered()
    {
        if (_ownerUnit is not { } unit)
            return;
        var p = unit.CenterMass.Position;
        unit.Transform.Position = p;
        unit.CenterMass.Position = p;
    }

    /// <summary>
    /// Makes a part of every box-collided body under the bone root (hit boxes and the module's own object
    /// excepted): kinematic, no gravity, collider off until the doll is used. Depth stays free: a frozen depth
    /// fights the joints and shakes the doll apart; the walker keeps its hips in the plane instead.
    /// </summary>
    public void BuildParts()
    {
        RemoveParts();
        if (_boneRoot is null)
            return;
        foreach (var box in _boneRoot.GameObject.GetComponentsInChildren<BoxCollider>(true))
        {
            var go = box.GameObject;
            if (go.Layer == Layers.DamageTrigger || go == GameObject || go.GetComponent<Rigidbody>() is not { } body)
                continue;
            // A rebuild refreshes the bone's part rather than stacking a second one.
            var part = go.GetComponent<UnitModuleRagDollPart>() ?? go.AddComponent<UnitModuleRagDollPart>();
            part.Collider = box;
            part.Rigidbody = body;
            part.Owner = _ownerUnit;
            part.Joint = go.GetComponent<CharacterJoint>();
            part.Doll = this;
            part.StartPosition = go.Transform.LocalPosition;
            part.StartRotation = go.Transform.LocalEulerAngles;
            body.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            body.IsKinematic = true;
            body.UseGravity = false;
            box.Enabled = false;
            _parts.Add(part);
        }
    }

    public void RemoveParts() => _parts.Clear();

    public void Destroy()
    {
        foreach (var part in _parts)
            part.Destroy();
        _boneRoot?.GameObject.SetActive(false);
    }

    protected override void OnSetOwner()
    {
        _ownerUnit = Owner as BattleSceneUnit;
        if (_ownerUnit is { } unit && unit.CenterMass != unit.Transform)
            _centreRest ??= unit.CenterMass.LocalPosition;
        _moduleAction = Owner?.GetModule<BattleSceneUnitModuleAction>(false, false);
        foreach (var part in _parts)
            part.Owner = _ownerUnit;
    }

    protected override void Subscribe()
    {
        if (_ownerUnit is null)
            return;
        _ownerUnit.OnStateChangeEvent += _onChangeState;
        _hooks.Add(_ownerUnit, this, static (u, m) => u.OnStateChangeEvent -= m._onChangeState);
        _ownerUnit.OnGetPushEvent += _onGetPush;
        _hooks.Add(_ownerUnit, this, static (u, m) => u.OnGetPushEvent -= m._onGetPush);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnClear() => _currentState = State.None;

    protected override void OnInitialize()
    {
        _boneRoot?.GameObject.SetActive(true);
        Deactivate(true);
        RestoreCentre();
    }

    protected override void OnEnable()
    {
        _currentState = State.None;
        // Its frame hook only serves a developer key.
        IsResting = !Runtime.App.IsDebugBuild;
    }

    protected override void OnDisable()
    {
        StopRoutine(_unBrokeRoutine);
        _unBrokeRoutine = null;
        _currentState = State.None;
    }

    protected override void Update()
    {
        // A developer key: knock the unit down.
        if (_ownerUnit is { } unit && Runtime.App.IsDebugBuild && Runtime.Input.GetKeyUp(Key.A))
            unit.SetState(UnitStateType.IsBroken, true, false);
    }

    private void OnChangeState(UnitStateType type, bool on)
    {
        var animatorOn = _ownerUnit?.Animator is { Enabled: true };
        if (type == UnitStateType.IsDead && on)
        {
            StopRoutine(_unBrokeRoutine);
            _unBrokeRoutine = null;
            _currentState = State.None;
        }
        else if (type == UnitStateType.IsBroken && on && _currentState != State.Broking && animatorOn)
            BrokeAnim(null);
        else if (type == UnitStateType.IsBroken && !on && _currentState != State.UnBroking && !animatorOn)
            UnBrokeAnim(null, 1f);
    }

    private void OnGetPush(Vector3 vec)
    {
        if (_ownerUnit?.GetState(UnitStateType.IsBroken) != true)
            return;
        foreach (var part in _parts)
            part.Push(vec);
    }

    private IEnumerator BrokeRoutine(Action? onEnd)
    {
        var v = _ownerUnit?.ThrowVelocity ?? Vector3.Zero;
        // A kinematic body never took its throw, so its bones get all of it below instead of a half on top.
        var held = _ownerUnit?.Rigidbody is { IsKinematic: true };
        _currentState = State.Broking;
        _recorded.Clear();
        foreach (var part in _parts)
            _recorded.Add(new Vector2(part.Transform.LocalPosition.X, part.Transform.LocalPosition.Y));
        yield return null;
        Broke();
        yield return null;
        for (var i = 0; i < _parts.Count && i < _recorded.Count; i++)
            _parts[i].Transform.LocalPosition = new Vector3(_recorded[i].X, _recorded[i].Y, 0f);
        Push(held ? v : v / 2f);
        onEnd?.Invoke();
        _currentState = State.None;
        yield return null;
    }

    private IEnumerator UnBrokeRoutine(Action? onEnd)
    {
        var unit = _ownerUnit!;
        _currentState = State.UnBroking;
        _moduleAction?.StartAction(new UnitModuleAction(new UnitModuleActionSettings { Time = StandUpFreezeSeconds, Type = UnitModuleActionActionType.Freeze }));
        foreach (var part in _parts)
        {
            if (part.Rigidbody is not { } body)
                continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        var cell = unit.Grid?.GetPositionGround(unit.Position) ?? unit.CurrentGraph;
        if (cell is not null)
            unit.CenterMass.Position = cell.Position;
        Centered();
        if (unit.Rigidbody is { } rb)
        {
            rb.UseGravity = false;
            rb.IsKinematic = true;
        }
        var animator = unit.Animator;
        if (animator is not null)
            animator.Enabled = true;
        _pose.Clear();
        foreach (var part in _parts)
            _pose.Add(new BodyPart { transform = part.Transform, storedPosition = part.Transform.LocalPosition, storedRotation = part.Transform.LocalRotation });
        animator?.Rebind();
        animator?.Play(StandUpState);
        yield return null;
        yield return null;
        if (animator is not null)
            animator.Enabled = false;
        foreach (var pose in _pose)
        {
            pose.transform.LocalPosition = pose.storedPosition;
            pose.transform.LocalRotation = pose.storedRotation;
        }
        if (unit.Rigidbody is { } rb2)
        {
            // Handed to gravity, the body must touch the level again or it falls through the floor; a
            // parked body is kept out of contacts until here, as a kinematic one shoves whatever it overlaps.
            rb2.IsKinematic = false;
            rb2.UseGravity = true;
            rb2.DetectCollisions = true;
        }
        if (unit.ColliderSolid is not null)
            unit.ColliderSolid.Enabled = true;
        if (animator is not null)
            animator.Enabled = true;
        yield return new WaitForSeconds(0.1f);
        animator?.Play(StandUpState);
        if (cell is not null)
            unit.SetPosition(cell, false);
        yield return new WaitForSeconds(0.5f);
        UnBroke();
        onEnd?.Invoke();
        _currentState = State.None;
    }
}
