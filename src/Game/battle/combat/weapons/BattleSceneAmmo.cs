using System.Numerics;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// One flying projectile. The weapon configures it (<see cref="SetData"/>, <see cref="SetOwner"/>,
/// direction, place and offset) and starts it with <see cref="Initialize(Action{BattleSceneWeaponHitInfo}, Action{BattleSceneWeaponHitInfo}, Action{BattleSceneWeaponHitInfo})"/>;
/// its mover reports every collider the flight meets to <see cref="OnHit"/>, which runs the weapon's
/// three hit stages. It ends by fading out (<see cref="LateDestroyAmmo"/>) or at once
/// (<see cref="DestroyAmmo"/>) and goes back to the pool of its weapon's id; everything per flight
/// is reset by <see cref="Initialize(Action{BattleSceneWeaponHitInfo}, Action{BattleSceneWeaponHitInfo}, Action{BattleSceneWeaponHitInfo})"/>.
/// Main thread only.
/// </summary>
public class BattleSceneAmmo : Component
{
    public const float FadeSeconds = 1f;

    public Action? OnInitializeEvent;
    public Action<BattleSceneWeaponHitInfo>? OnHitEvent;
    public Action<BattleSceneWeaponHitInfo>? OnPreHitEvent;
    public Action<BattleSceneWeaponHitInfo>? OnAfterHitEvent;
    public Action<BattleSceneAmmo>? OnDestroyEvent;

    /// <summary>
    /// The hit stage for the projectile's own parts (hit visual, hit sound), raised right after
    /// <see cref="OnHitEvent"/> with the same record. Unlike that list it is kept from flight to flight:
    /// parts joining each new flight's list would build a delegate list per shot.
    /// </summary>
    public event Action<BattleSceneWeaponHitInfo>? OnPartsHitEvent;

    private BattleSceneMove? _moveModule;
    private GameObject? _bullet;
    private float _lifeTime = 2f;

    public BattleSceneUnit? Owner;

    /// <summary>The record of the weapon that fired it.</summary>
    public Static.Weapon? Data;

    public bool IsInitialized;
    public new bool IsDestroyed;
    public float ExtraDamage;
    public float ExtraDamagePercent;
    public float BaseDamage;
    public float PushPower;
    public float PushPowerPercent;

    private BattleSceneEntity? _lastHit;
    // Every hit stage gets this record filled afresh: handlers read it while they run, and a
    // projectile's hits come one at a time.
    private BattleSceneWeaponHitInfo? _hitRecord;
    private readonly List<AmmoEffectedType> _affected = [];
    private float _lifeTimer;

    private readonly List<BattleSceneEntity> _splashed = [];
    // The factory whose in-flight count holds this flight, so the flight leaves the count it joined.
    private BattleSceneAmmoFactory? _counted;
    // The factory that handed the projectile out: its pool and battle when no unit fired it.
    private BattleSceneAmmoFactory? _madeBy;
    private Action<Collider, Vector3, Vector3>? _onHitAction;

    /// <summary>The mover on the same object (template data).</summary>
    public BattleSceneMove? ModuleMove { get => _moveModule; set => _moveModule = value; }

    /// <summary>The visible body, hidden while the projectile fades (template data).</summary>
    public GameObject? Bullet { get => _bullet; set => _bullet = value; }

    /// <summary>Seconds a flight lasts (template data).</summary>
    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    public float LifeTimer => _lifeTimer;

    public IReadOnlyList<AmmoEffectedType> Affected => _affected;

    public int TotalDamage => (int)(float)((BaseDamage + ExtraDamage) * (1f + ExtraDamagePercent));

    public float TotalPushPower => PushPower * (1f + PushPowerPercent);

    protected override void Awake() => _moveModule ??= GetComponent<BattleSceneMove>();

    public void SetData(Static.Weapon data, float damage)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        BaseDamage = damage;
        PushPower = data.AmmoPushPower;
        _lifeTimer = _lifeTime;
    }

    public void SetOwner(BattleSceneUnit? owner) => Owner = owner;

    public virtual void SetDirection(Vector3 direction) => _moveModule?.SetDirection(direction);

    public virtual void SetPlace(Vector3 place) => _moveModule?.SetPlace(place);

    public void SetOffset(Vector3 offset) => _moveModule?.SetOffset(offset);

    public virtual void SetTarget(DamageModuleHandlerTrigger? target) => _moveModule?.SetTarget(target);

    public virtual void Initialize(List<AmmoEffectedType>? marks, Action<BattleSceneWeaponHitInfo>? onHit,
        Action<BattleSceneWeaponHitInfo>? onPreHit, Action<BattleSceneWeaponHitInfo>? onAfterHit)
    {
        Clear();
        OnHitEvent = onHit;
        OnPreHitEvent = onPreHit;
        OnAfterHitEvent = onAfterHit;
        if (marks is not null)
            _affected.AddRange(marks);
        InitializeMoveModule();
        IsInitialized = true;
        Launch();
        OnInitializeEvent?.Invoke();
    }

    public virtual void Initialize(Action<BattleSceneWeaponHitInfo>? onHit, Action<BattleSceneWeaponHitInfo>? onPreHit,
        Action<BattleSceneWeaponHitInfo>? onAfterHit) => Initialize(null, onHit, onPreHit, onAfterHit);

    public virtual void InitializeMoveModule()
    {
        if (_moveModule is not { } move)
            return;
        move.SetOwnerPosition(Owner is not null ? Owner.Position : Transform.Position);
        move.SetOnHitAction(_onHitAction ??= OnHit);
        move.SetAttributes(Data?.AmmoSpeed ?? 0f, 0f, Data?.AmmoMoveType ?? ObjectMoveType.Direction);
        move.Activate();
    }

    /// <summary>Resets everything of the last flight; a PenetrateEnemy weapon's mark is kept for the new one.</summary>
    public virtual void Clear()
    {
        Land();
        _bullet?.SetActive(true);
        _lastHit = null;
        _affected.Clear();
        if (Data?.AmmoCollideType == WeaponCollideType.PenetrateEnemy)
            _affected.Add(AmmoEffectedType.Penetration);
        ExtraDamage = 0f;
        ExtraDamagePercent = 0f;
        PushPowerPercent = 0f;
        IsInitialized = false;
        IsDestroyed = false;
        OnHitEvent = null;
        OnPreHitEvent = null;
        OnAfterHitEvent = null;
        OnDestroyEvent = null;
    }

    public void SetDamage(int damage) => BaseDamage = damage;

    public void SetExtraDamage(int damage) => ExtraDamage = damage;

    public void SetExtraPercent(float percent) => ExtraDamagePercent = Math.Clamp(percent, -1f, float.MaxValue);

    public void SetPushPowerPercent(float percent) => PushPowerPercent = Math.Clamp(percent, 0f, float.MaxValue);

    public void AddEffect(AmmoEffectedType mark)
    {
        if (!_affected.Contains(mark))
            _affected.Add(mark);
    }

    public bool HasEffect(AmmoEffectedType mark) => _affected.Contains(mark);

    public void RemoveEffect(AmmoEffectedType mark) => _affected.Remove(mark);

    /// <summary>What a contact means: a solid wall stops or reflects the projectile, an enemy hit box takes its damage.</summary>
    public virtual void OnHit(Collider collider, Vector3 position, Vector3 normal)
    {
        _ = position;
        if (!IsInitialized || IsDestroyed || collider is null)
            return;
        if (Owner is not null && ReferenceEquals(collider.GameObject, Owner.GameObject))
            return;
        var layer = collider.GameObject.Layer;
        if (layer == Layers.WallSolid)
            HitWall(normal);
        else if (layer == Layers.DamageTrigger)
            HitUnit(collider);
    }

    /// <summary>Damages every other enemy unit within the weapon's splash radius, once each; may push them.</summary>
    public void AoeDamage(DamageModuleHandlerTrigger hitBox)
    {
        var data = Data;
        if (data is null || data.AmmoRadius <= 0f)
            return;
        var splash = (int)(data.AmmoRadiusMultiplier * TotalDamage);
        _splashed.Clear();
        if (hitBox.Owner is { } struck)
            _splashed.Add(struck);
        var push = !HasEffect(AmmoEffectedType.Mirror) && !HasEffect(AmmoEffectedType.Penetration)
            && !HasEffect(AmmoEffectedType.Reflection) && TotalPushPower > 0f;
        var direction = _moveModule?.Direction ?? Vector3.Zero;
        foreach (var other in Runtime.Physics.OverlapSphere(Transform.Position, data.AmmoRadius, Layers.Mask(Layers.DamageTrigger), QueryTriggerInteraction.Collide))
        {
            var unit = other.GetComponent<DamageModuleHandlerTrigger>()?.Owner;
            if (unit is null || (Owner is not null && unit.Team == Owner.Team) || _splashed.Contains(unit))
                continue;
            _splashed.Add(unit);
            unit.TakeDamage(splash, true);
            // The push chance follows this projectile's weapon: the owner's may be gone with its death.
            if (push && RuleRandom.Range(0f, 1f) <= WeaponHelper.GetDamageMultiplier(data, 0.5f))
                unit.Push(new Vector3(TotalPushPower * direction.X, TotalPushPower * direction.Y, 0f), false);
        }
        _splashed.Clear();
    }

    public virtual void Reflect(Vector3 normal)
    {
        if (_moveModule is null)
            return;
        _moveModule.Reflect(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal);
    }

    /// <summary>Ends the flight but keeps the object for <paramref name="seconds"/>, so trails and hit visuals finish.</summary>
    public void LateDestroyAmmo(float seconds)
    {
        if (IsDestroyed)
            return;
        _moveModule?.Deactivate();
        IsDestroyed = true;
        Land();
        _bullet?.SetActive(false);
        OnDestroyEvent?.Invoke(this);
        _lifeTimer = seconds;
    }

    /// <summary>Ends the projectile at once and parks it; on an ended one it only parks it.</summary>
    public void DestroyAmmo()
    {
        if (IsDestroyed)
        {
            Park();
            return;
        }
        _moveModule?.Deactivate();
        IsDestroyed = true;
        Land();
        Park();
        OnDestroyEvent?.Invoke(this);
        OnDestroyAmmo();
    }

    protected virtual void OnDestroyAmmo()
    {
    }

    protected override void OnDestroy() => Land();

    protected override void Update()
    {
        if (!IsInitialized)
            return;
        _lifeTimer -= Runtime.Clock.DeltaTime;
        if (_lifeTimer <= 0f)
            DestroyAmmo();
    }

    /// <summary>The battle the projectile flies in: that of the unit that fired it, else its factory's.</summary>
    public BattleScope? Battle => Owner?.Battle ?? _madeBy?.Controller.Battle;

    protected RandomSource RuleRandom => Battle?.Random ?? Runtime.Random;

    private BattleSceneWeaponHitInfo NewHit(DamageModuleHandlerTrigger? target) =>
        (_hitRecord ??= new BattleSceneWeaponHitInfo(null, default, default, 0, null))
            .Renew(target, Transform.Position, _moveModule?.Direction ?? Vector3.Zero, TotalDamage, this);

    private void RaiseHit(BattleSceneWeaponHitInfo hit)
    {
        OnHitEvent?.Invoke(hit);
        OnPartsHitEvent?.Invoke(hit);
    }

    private void Finish() => LateDestroyAmmo(FadeSeconds);

    private void HitWall(Vector3 normal)
    {
        OnPreHitEvent?.Invoke(NewHit(null));
        if (HasEffect(AmmoEffectedType.Reflection))
        {
            if (IsDestroyed)
            {
                Finish();
                return;
            }
            RaiseHit(NewHit(null));
            if (IsDestroyed)
            {
                Finish();
                return;
            }
            _lastHit = null;
            Reflect(normal);
            if (!IsDestroyed)
                OnAfterHitEvent?.Invoke(NewHit(null));
            if (IsDestroyed)
                Finish();
            return;
        }
        if (IsDestroyed)
            return;
        RaiseHit(NewHit(null));
        if (IsDestroyed)
            return;
        OnAfterHitEvent?.Invoke(NewHit(null));
        if (IsDestroyed)
            return;
        Finish();
    }

    private void HitUnit(Collider collider)
    {
        var hitBox = collider.GetComponent<DamageModuleHandlerTrigger>();
        if (hitBox is null || (Owner is not null && hitBox.Team == Owner.Team))
            return;
        var data = Data;
        if (data is not null && data.AmmoApplyEffect.Length > 0 && Owner is not null
            && CombatWarnings.Of(Battle).CanMakeEffect(Runtime, data.AmmoApplyEffect, data))
            Owner.Controller?.EffectsFactory?.InstantEffect(Owner, data.AmmoApplyEffect, Transform.Position, Vector3.Zero, hitBox);

        if (HasEffect(AmmoEffectedType.Penetration))
        {
            if (hitBox.Owner is not null && ReferenceEquals(_lastHit, hitBox.Owner))
            {
                _moveModule?.Penetrate();
                return;
            }
            _lastHit = hitBox.Owner;
            OnPreHitEvent?.Invoke(NewHit(hitBox));
            if (!IsDestroyed)
            {
                hitBox.TakeDamage(this, TotalDamage, true);
                AoeDamage(hitBox);
                RaiseHit(NewHit(hitBox));
                if (!IsDestroyed)
                {
                    var passed = HasEffect(AmmoEffectedType.Penetration);
                    if (passed)
                        _moveModule?.Penetrate();
                    if (!IsDestroyed)
                        OnAfterHitEvent?.Invoke(NewHit(hitBox));
                    if (passed && !IsDestroyed)
                        return;
                }
            }
            Finish();
            return;
        }

        _lastHit = hitBox.Owner;
        OnPreHitEvent?.Invoke(NewHit(hitBox));
        if (!IsDestroyed)
        {
            hitBox.TakeDamage(this, TotalDamage, true);
            AoeDamage(hitBox);
            RaiseHit(NewHit(hitBox));
            if (!IsDestroyed)
                OnAfterHitEvent?.Invoke(NewHit(hitBox));
        }
        Finish();
    }

    private IBattleSceneAmmoFactory? Factory => Owner?.Controller?.AmmoFactory ?? _madeBy;

    internal void HandedOutBy(BattleSceneAmmoFactory factory) => _madeBy = factory;

    private void Launch()
    {
        Land();
        _counted = Factory as BattleSceneAmmoFactory;
        _counted?.Launched();
    }

    private void Land()
    {
        _counted?.Ended();
        _counted = null;
    }

    private void Park()
    {
        var factory = Factory;
        if (factory is null || !factory.ToPool(this))
            GameObject.Destroy();
    }
}
