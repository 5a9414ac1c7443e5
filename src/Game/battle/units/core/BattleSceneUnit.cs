using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A live combatant of a battle: the player's unit, enemies, bosses and pets. Adds to the entity the
/// static unit record, the weapon, the animator and body, renderer and gib parts, stamina, stuns,
/// pushes and material overlays; everything a unit does beyond that lives in its modules.
/// </summary>
/// <remarks>
/// Life: creation once per object (the entity's), then per use the factory sets <see cref="Data"/>,
/// places it and calls <c>Initialize</c>, which takes stats, states and the first weapon from the
/// record and publishes <see cref="BattleSceneUnitSpawnEvent"/>. The unit itself has no per-frame
/// logic. Main thread only.
/// </remarks>
public partial class BattleSceneUnit : BattleSceneEntity, ICombatUnit, IAbilityLearner
{
    /// <summary>Raised at the end of <see cref="SetWeapon"/> with the new weapon.</summary>
    public CallbackList<BattleSceneWeapon> OnChangeWeapon = new();

    /// <summary>Raised with the new velocity after every push.</summary>
    public CallbackList<Vector3> OnGetPushEvent = new();

    private MeshOutline? _outline;
    private Animator? _animator;
    private Rigidbody? _rigid;
    private Vector3 _heldThrow;
    private int _heldThrowFrame = -1;
    private Transform? _weaponContainer;
    private Transform? _abilityContainer;
    private readonly List<BattleSceneUnitPart> _partList = [];
    private readonly List<BattleSceneUnitPartFake> _partFakeList = [];

    public BattleSceneWeapon? Weapon;

    private Static.Unit? _data;
    private Routine? _stunCoroutine;
    private Routine? _stunReused;
    private StunBody? _stunBody;
    private int _currentStamina;
    private int _maxStamina;
    private static readonly int _stateCount = Enum.GetValues<UnitStateType>().Length;

    /// <summary>The unit's record; the unit factory sets it right before it initialises the unit.</summary>
    public Static.Unit? Data { get => _data; set => _data = value; }

    public void SetData(Static.Unit item) => _data = item;

    public MeshOutline? Outline { get => _outline; set => _outline = value; }

    /// <summary>The unit's animator (template data; else the one on its object).</summary>
    public Animator? Animator { get => IsAlive(_animator) ? _animator : _animator = GetComponentInChildren<Animator>(true); set => _animator = value; }

    /// <summary>The unit's physics body (template data; else the one on its object).</summary>
    public Rigidbody? Rigidbody { get => IsAlive(_rigid) ? _rigid : _rigid = GetComponent<Rigidbody>(); set => _rigid = value; }

    /// <summary>Where the weapon hangs (template data; else the centre point).</summary>
    public Transform WeaponContainer { get => _weaponContainer ?? CenterMass; set => _weaponContainer = value; }

    /// <summary>The child that carries the unit's ability effects; effects made at a place face its forward.</summary>
    public Transform AbilityContainer { get => _abilityContainer ?? Transform; set => _abilityContainer = value; }

    /// <summary>The renderer parts of the body (template data).</summary>
    public List<BattleSceneUnitPart> PartsList => _partList;

    /// <summary>The gib parts, parked under the unit while it lives (template data).</summary>
    public List<BattleSceneUnitPartFake> PartsFakeList => _partFakeList;

    public int CurrentStamina => _currentStamina;

    public int MaxStamina => _maxStamina;

    public virtual Vector3 Velocity => Rigidbody?.Velocity ?? Vector3.Zero;

    /// <summary>
    /// The velocity a knock-down carries into the rag doll: the body's own, or, for a kinematic body (a
    /// unit walking its path), what was given to it in this frame, which the body itself cannot take.
    /// </summary>
    public Vector3 ThrowVelocity => Rigidbody is { IsKinematic: true } && _heldThrowFrame == Runtime.Clock.FrameCount
        ? _heldThrow
        : Velocity;

    Static.Weapon? IAbilityLearner.CurrentWeaponData => IsAlive(Weapon) ? Weapon!.Data : null;

    int? IAbilityLearner.PetCount => GetModule<BattleSceneUnitModulePets>(false, true)?.PetCount;

    protected override void OnInitialize()
    {
        var data = _data;
        SetStat(StatType.MoveSpeed, data?.MoveSpeed ?? 0f);
        SetStat(StatType.MoveSpeedMax, data?.MoveSpeed ?? 0f);
        // Max before current: the current value is clamped by the max.
        SetStat(StatType.HealthMax, data?.Health ?? 0);
        SetStat(StatType.Health, data?.Health ?? 0);
        SetStat(StatType.StaminaMax, data?.Stamina ?? 0);
        SetStat(StatType.Stamina, data?.Stamina ?? 0);
        foreach (var part in _partList)
            part.Initialize(Controller);
        if (data is not null)
        {
            var count = Math.Min(data.AvailableStates.Length, _stateCount);
            for (var i = 0; i < count; i++)
                SetAvailableState((UnitStateType)i, data.AvailableStates[i]);
            for (var i = 0; i < Math.Min(data.StartStates.Length, count); i++)
                SetState((UnitStateType)i, data.StartStates[i], true);
        }
        EventManager.Instance?.Publish(new BattleSceneUnitSpawnEvent(this));
        if (data is { Weapon.Length: > 0 })
        {
            SetWeapon(data.Weapon[0]);
            Weapon?.Initialize();
        }
        SetLayer(SortLayer);
        SetReady(true);
    }

    protected override void OnStatChange(StatType type, float value)
    {
        switch (type)
        {
            case StatType.Health: SetHealth((int)value, MaxHealth); break;
            case StatType.HealthMax: SetHealth(CurHealth, (int)value); break;
            case StatType.Stamina: SetStamina((int)value); break;
            case StatType.StaminaMax: SetMaxStamina((int)value); break;
        }
        OnStatChangeEvent.Invoke(type, value);
    }

    /// <summary>Health is kept within [0, HealthMax] and stamina within [0, StaminaMax]; the rest is stored as given.</summary>
    public override void SetStat(StatType type, float value)
    {
        if (type == StatType.Health)
            value = Math.Clamp(value, 0f, Math.Max(0f, GetStat(StatType.HealthMax)));
        else if (type == StatType.Stamina)
            value = Math.Clamp(value, 0f, Math.Max(0f, GetStat(StatType.StaminaMax)));
        StoreStat(type, value);
    }

    public override bool SetState(UnitStateType type, bool value, bool force)
    {
        if (!force && !IsStateAvailable(type))
            return false;
        return base.SetState(type, value, force);
    }

    public override bool CanSetState(UnitStateType type) => IsStateAvailable(type);

    public virtual void SetStamina(int value) => _currentStamina = value;

    public virtual void SetMaxStamina(int value) => _maxStamina = value;

    public override void Hide()
    {
        foreach (var part in _partList)
            part.Deactivate();
        GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.Disable();
    }

    public override void Show()
    {
        foreach (var part in _partList)
            part.Activate();
        GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.Enable();
    }

    /// <summary>With <paramref name="overide"/> the push replaces the velocity, else its x and y are added.</summary>
    public override void Push(Vector3 pushPower, bool overide)
    {
        var body = Rigidbody;
        if (body is null)
            return;
        body.Velocity = overide ? pushPower : body.Velocity + new Vector3(pushPower.X, pushPower.Y, 0f);
        if (body.IsKinematic)
            HoldThrow(overide ? pushPower : ThrowVelocity + new Vector3(pushPower.X, pushPower.Y, 0f));
        OnGetPushEvent.Invoke(body.Velocity);
    }

    public void SetVelocity(Vector3 velocity)
    {
        if (Rigidbody is not { } body)
            return;
        body.Velocity = velocity;
        if (body.IsKinematic)
            HoldThrow(velocity);
    }

    /// <summary>Keeps, for this frame, a velocity a kinematic body could not take (see <see cref="ThrowVelocity"/>).</summary>
    protected void HoldThrow(Vector3 velocity)
    {
        _heldThrow = velocity;
        _heldThrowFrame = Runtime.Clock.FrameCount;
    }

    public void AddForce(Vector3 velocity) => Rigidbody?.AddForce(velocity);

    /// <summary>Stuns the unit for game-time seconds, replacing a running stun; refused when it may not be stunned.</summary>
    public void SetStun(float time)
    {
        StopRoutine(_stunCoroutine);
        _stunCoroutine = null;
        if (!SetState(UnitStateType.IsStunned, true, false))
            return;
        // A stun set from the end of the last one gets a body and routine of its own.
        if (_stunBody is { IsMoving: true })
        {
            _stunBody = null;
            _stunReused = null;
        }
        _stunCoroutine = _stunReused = RestartRoutine(_stunReused, (_stunBody ??= new StunBody(this)).Rewind(time));
    }

    /// <summary>An action wall's request; no unit kind acts on it.</summary>
    public virtual void DoAction(ActionsType action)
    {
    }

    /// <summary>Lets the unit start its appearance; kinds play their appear animations.</summary>
    public virtual void Spawn(bool isGround)
    {
    }

    /// <summary>An animation-event hook; nothing to do in the base.</summary>
    public void AnimationUpdate()
    {
    }

    protected override void OnDead() => PlayAnimation("death", true);

    /// <summary>Parks the body (no motion, no collisions), wakes the animator and puts every part back.</summary>
    protected override void OnClear()
    {
        if (Rigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.UseGravity = false;
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            body.IsKinematic = true;
            body.DetectCollisions = false;
            body.Sleep();
        }
        if (Animator is { } animator)
            animator.Enabled = true;
        foreach (var fake in _partFakeList)
        {
            if (!IsAlive(fake))
                continue;
            fake.Transform.SetParent(Transform, false);
            fake.GameObject.SetActive(false);
        }
        foreach (var part in _partList)
            part.Activate();
    }

    /// <summary>Tints every renderer part while an effect lasts.</summary>
    public virtual void AddMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        foreach (var part in _partList)
            part.AddMaterial(material);
    }

    /// <summary>Takes the first overlay of the material's name off every part (another object of that name counts).</summary>
    public virtual void RemoveMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        foreach (var part in _partList)
            part.RemoveMaterial(material.Name);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!GetState(UnitStateType.IsDead))
            OnCollisionEnterEvent?.Invoke(collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (!GetState(UnitStateType.IsDead))
            OnCollisionExitEvent?.Invoke(collision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GetState(UnitStateType.IsDead))
            OnTriggerEnterEvent?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!GetState(UnitStateType.IsDead))
            OnTriggerExitEvent?.Invoke(other);
    }

    // Waits the stun out, then lifts it; rewound for the next stun, so hits that stun take nothing new.
    private sealed class StunBody(BattleSceneUnit unit) : IEnumerator
    {
        private int _step;
        private float _seconds;
        private WaitForSeconds? _wait;

        public object? Current { get; private set; }

        public bool IsMoving { get; private set; }

        public StunBody Rewind(float seconds)
        {
            _step = 0;
            _seconds = seconds;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = _wait is { } wait && wait.Seconds == _seconds ? wait : _wait = new WaitForSeconds(_seconds);
                    return true;
                case 1:
                    Current = null;
                    unit._stunCoroutine = null;
                    IsMoving = true;
                    try
                    {
                        unit.SetState(UnitStateType.IsStunned, false, false);
                    }
                    finally
                    {
                        IsMoving = false;
                    }
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Rewind(_seconds);
    }
}
