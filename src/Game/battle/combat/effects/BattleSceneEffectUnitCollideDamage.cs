using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Contact damage of an enemy for its whole life: its body collider copied into an enter/exit
/// trigger hurts every opposing unit touching it, at once on contact and then every
/// <c>Duration</c> seconds, after a grace period from the start; each victim is then spared while it
/// carries the pause effect (<c>Effect</c>). Nothing while the owner is knocked down or stunned, and
/// no periodic round while its attack module can attack.
/// </summary>
public class BattleSceneEffectUnitCollideDamage : BattleSceneEffect
{
    public const string UnableColliderLog = "unable collider";

    private BattleSceneEffectModuleCollideTick? _collider;
    private BattleSceneEffectModuleTimer? _timer;
    private float _startCooldownTime = 1.5f;
    private readonly List<BattleSceneEntity> _units = [];
    private int _damage;
    private float _duration;
    private Static.Effect? _effect;
    private float _radius;
    private bool _attackModuleDepend;
    private bool _isDisable;
    private int _currentDamage;
    private bool _startCooldown;
    private Routine? _startCooldownCoroutine;
    // The grace wait, rewound at each start, so a unit back from the pool takes no new routine for it.
    private GraceBody? _graceBody;
    private Routine? _graceRoutine;
    private BattleSceneUnitModuleAttack? _attackModule;
    private Action<UnitStateType, bool>? _onStateChange;
    private Action? _renew;
    // Made once: the trigger is handed them again at every life of a pooled effect.
    private Action<BattleSceneEntity>? _onAddUnit;
    private Action<BattleSceneEntity>? _onRemoveUnit;

    /// <summary>The contact trigger (template data).</summary>
    public BattleSceneEffectModuleCollideTick? Collider { get => _collider; set => _collider = value; }

    /// <summary>The damage period (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>Seconds of grace after the start (template data).</summary>
    public float StartCooldownTime { get => _startCooldownTime; set => _startCooldownTime = value; }

    public IReadOnlyList<BattleSceneEntity> Units => _units;

    public int CurrentDamage => _currentDamage;

    protected override void OnSetAttribute()
    {
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _duration = FloatAttribute(AttributeType.Duration);
        _effect = EffectAttribute(AttributeType.Effect);
        _modificator = 1f;
    }

    /// <summary>One contact effect per unit: a second one of the id is dropped.</summary>
    public override bool Refresh() => true;

    protected override void OnInitialize()
    {
        _startCooldown = true;
        _isDisable = false;
        _units.Clear();
        UseWaveModificator();
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        var owner = Owner;
        if (owner is null)
            return;
        _attackModule = owner.GetModule<BattleSceneUnitModuleAttack>(false, false);
        _attackModuleDepend = _attackModule is not null;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        owner.OnStateChangeEvent += _onStateChange ??= OnOwnerStateChange;
        SetUpTrigger(owner);
        if (_timer is not null)
        {
            _timer.SetAttribute(99999f);
            _timer.SetTick(_duration);
            _timer.SubsribeTimeEnd(_renew ??= _timer.Refresh);
            _timer.Initialize();
        }
        StopRoutine(_startCooldownCoroutine);
        _startCooldownCoroutine = _graceRoutine = RestartRoutine(_graceRoutine, (_graceBody ??= new GraceBody(this)).Rewind());
    }

    private void SetUpTrigger(BattleSceneUnit owner)
    {
        if (_collider is null)
            return;
        // Destroy the trigger and add one copied from the owner: a pooled effect keeps its trigger
        // and renews it when the shape is the same.
        switch (owner.ColliderSolid)
        {
            case SphereCollider sphere:
                _collider.ReplaceCollider(BattleSceneEffectModuleCollide.ColliderType.Sphere);
                _radius = sphere.Radius;
                if (_collider.Collider is SphereCollider madeSphere)
                    madeSphere.Center = sphere.Center;
                break;
            case CapsuleCollider capsule:
                _collider.ReplaceCollider(BattleSceneEffectModuleCollide.ColliderType.Capsule);
                _radius = capsule.Radius;
                if (_collider.Collider is CapsuleCollider madeCapsule)
                    madeCapsule.Center = capsule.Center;
                break;
            case BoxCollider box:
                _collider.ReplaceCollider(BattleSceneEffectModuleCollide.ColliderType.Box);
                _radius = box.Size.X;
                break;
            default:
                _collider.DestroyCollider();
                Log.Error(UnableColliderLog + owner.Name + ":" + owner.ColliderSolid);
                break;
        }
        _collider.Initialize(0f, _onAddUnit ??= OnAddUnit, _onRemoveUnit ??= OnRemoveUnit);
        _collider.SetOwner(this);
        _collider.SetCollideTyp(EffectExecuteType.CollideEnemy);
        _collider.Initialize();
        _collider.Activate();
    }

    // Waits out the grace at the start of contact, then lets contacts do damage.
    private sealed class GraceBody(BattleSceneEffectUnitCollideDamage effect) : SteppedRoutine
    {
        private WaitForSeconds? _wait;

        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    var seconds = effect._startCooldownTime;
                    Current = _wait is { } wait && wait.Seconds == seconds ? wait : _wait = new WaitForSeconds(seconds);
                    return true;
                case 1:
                    Current = null;
                    effect._startCooldown = false;
                    effect._startCooldownCoroutine = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    private void OnAddUnit(BattleSceneEntity unit)
    {
        if (!_units.Contains(unit))
            _units.Add(unit);
        Execute(unit);
    }

    private void OnRemoveUnit(BattleSceneEntity unit) => _units.Remove(unit);

    private void OnOwnerStateChange(UnitStateType type, bool value)
    {
        if (type == UnitStateType.IsBroken)
            _isDisable = value;
        else if (type == UnitStateType.IsDead && value)
            Remove();
    }

    protected override void Update()
    {
        if (Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.Position;
    }

    public override void Tick()
    {
        if (Refused())
            return;
        if (_attackModuleDepend && _attackModule is not null && IsAlive(_attackModule) && _attackModule.IsCanAttack())
            return;
        _units.RemoveAll(u => !IsAlive(u));
        // A damage may change the list; the walk goes over the units as the tick found them, in a
        // pooled copy, as this ticks several times a second.
        var count = _units.Count;
        var pool = System.Buffers.ArrayPool<BattleSceneEntity>.Shared;
        var units = pool.Rent(count);
        _units.CopyTo(units);
        try
        {
            for (var i = 0; i < count; i++)
                Execute(units[i]);
        }
        finally
        {
            pool.Return(units, clearArray: true);
        }
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (Refused() || entity is null || !IsAlive(entity))
            return;
        if (_effect is not null && entity.GetEffect(_effect.Id) is not null)
            return;
        var damage = (int)MathF.Round(entity.GetStat(StatType.DamageDecrease) + _currentDamage, MidpointRounding.ToEven);
        entity.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.TakeDamage(damage, true);
        if (_effect is not null && Owner is { } owner)
            EffectsFactory?.InstantEffect(owner, _effect, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, entity);
    }

    private bool Refused() => _isDisable || _startCooldown || Owner is not { } owner || owner.GetState(UnitStateType.IsStunned);

    protected override void OnRemove()
    {
        var owner = Owner;
        if (owner is not null && IsAlive(owner))
        {
            owner.OnStateChangeEvent -= _onStateChange;
            owner.RemoveEffect(this);
        }
        _timer?.Stop();
        _collider?.Deactivate();
        _units.Clear();
        StopRoutine(_startCooldownCoroutine);
        _startCooldownCoroutine = null;
    }
}
