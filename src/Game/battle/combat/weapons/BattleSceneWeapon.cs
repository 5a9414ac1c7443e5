using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A unit's weapon: turns a request to attack a place or a hit box into a timed use (the record's
/// <c>ShotTime</c>), whose effect happens at its end (a melee hit here, projectiles in the kinds),
/// followed by a cooldown of <c>ShotCooldown</c>. It is also the hub of the three hit stages that
/// abilities hook.
/// </summary>
/// <remarks>
/// Set-up, in the order the unit drives it: <see cref="SetOwner"/>, <see cref="SetData"/>, the
/// owner's stat writes and <see cref="SetStats"/>, then <see cref="Initialize"/>. The weapon lives
/// as long as its object: its owner's death destroys it. Main thread only.
/// </remarks>
public partial class BattleSceneWeapon : Component
{
    public Action<BattleSceneWeaponHitInfo>? OnHitPlaceEvent;
    public Action<BattleSceneWeaponHitInfo>? OnHitTargetEvent;
    public Action<BattleSceneWeaponHitInfo>? OnPreHitPlaceEvent;
    public Action<BattleSceneWeaponHitInfo>? OnPreHitTargetEvent;
    public Action<BattleSceneWeaponHitInfo>? OnAfterHitPlaceEvent;
    public Action<BattleSceneWeaponHitInfo>? OnAfterHitTargetEvent;

    /// <summary>Raised by the projectile kinds once per projectile fired.</summary>
    public Action<BattleSceneWeaponUseInfo>? OnUseEvent;

    /// <summary>
    /// The stages this kind of weapon raises in its uses; an effect acting through another stage does
    /// nothing with it. The plain weapon strikes at the end of a use through all three hit stages.
    /// </summary>
    public virtual WeaponStages RaisedStages => WeaponStages.HitStages;

    private string[] _shotAudio = [];
    private Transform[] _usePoint = [];

    public BattleSceneUnit? Owner;
    public Static.Weapon? Data;
    public bool IsUseCooldown;
    public int Damage;
    public BattleSceneWeaponUseInfo? Use;
    public BattleSceneWeaponHitInfo? Hit;

    private WaitForSeconds? _useCooldownYield;
    private Routine? _useCooldownCoroutine;
    private readonly SubscriptionScope _ownerHooks = new();
    // Kept, so a weapon that follows owner after owner makes no delegate for each.
    private Action? _onOwnerDeath;
    private Action<StatType, float>? _onStatChange;

    // Reused by every use and cooldown of this weapon, so firing allocates nothing once warm.
    private CooldownBody? _cooldownBody;
    private BattleSceneWeaponUseInfo? _useRecord;
    private BattleSceneWeaponHitInfo? _meleeHit;

    // The hit stages handed to every projectile; made once so a shot allocates no delegates.
    private Action<BattleSceneWeaponHitInfo>? _onHit;
    private Action<BattleSceneWeaponHitInfo>? _onPreHit;
    private Action<BattleSceneWeaponHitInfo>? _onAfterHit;

    /// <summary>Sound ids, one drawn per shot (template data); may be empty.</summary>
    public string[] ShotAudio { get => _shotAudio; set => _shotAudio = value ?? []; }

    /// <summary>The muzzles (template data; units hand theirs over with <see cref="SetShotPoints"/>).</summary>
    public Transform[] UsePoints { get => _usePoint; set => _usePoint = value ?? []; }

    public bool IsUse => Use is not null;

    public bool IsReady => Use is null && !IsUseCooldown;

    protected Action<BattleSceneWeaponHitInfo> OnHitAction => _onHit ??= OnHit;

    protected Action<BattleSceneWeaponHitInfo> OnPreHitAction => _onPreHit ??= OnPreHit;

    protected Action<BattleSceneWeaponHitInfo> OnAfterHitAction => _onAfterHit ??= OnAfterHit;

    protected override void Awake()
    {
        var audio = AudioManager.Instance;
        foreach (var id in _shotAudio)
            audio?.Load(id);
    }

    public void SetOwner(BattleSceneUnit owner)
    {
        Owner = owner;
        OnSetOwner();
    }

    public void SetData(Static.Weapon data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _useCooldownYield = new WaitForSeconds(data.ShotCooldown);
        OnSetData();
    }

    /// <summary>Guarantees a muzzle and hooks the owner's death and stats, never twice.</summary>
    public void Initialize()
    {
        if (_usePoint.Length == 0)
        {
            _usePoint = [Transform];
            Log.Error((Data?.Id ?? Name) + " no use point ");
        }
        StopListeningToOwner();
        if (Owner is not null)
        {
            Owner.OnDeadEvent += _onOwnerDeath ??= OnOwnerDeath;
            _ownerHooks.Add(Owner, this, static (o, w) => o.OnDeadEvent -= w._onOwnerDeath);
            Owner.OnStatChangeEvent += _onStatChange ??= OnStatChange;
            _ownerHooks.Add(Owner, this, static (o, w) => o.OnStatChangeEvent -= w._onStatChange);
        }
        OnInitialize();
    }

    public virtual void SetShotPoints(Transform[] points) => _usePoint = points ?? [];

    public Transform GetUsePoint() => _usePoint[0];

    /// <summary>Damage of one use: the owner's Damage × (1 + DamagePercent) × DamageMultiplier, rounded half to even.</summary>
    public virtual void SetStats()
    {
        var owner = Owner;
        var d = owner is null ? 0f
            : owner.GetStat(StatType.Damage) * (1f + owner.GetStat(StatType.DamagePercent)) * owner.GetStat(StatType.DamageMultiplier);
        Damage = (int)MathF.Round(d, MidpointRounding.ToEven);
    }

    /// <summary>Starts a use aimed at a place (and a hit box, when given); false while busy or cooling.</summary>
    public bool StartUse(Vector3 place, DamageModuleHandlerTrigger? target)
    {
        if (Use is not null || IsUseCooldown)
            return false;
        // One record per weapon: a use ends before the next starts, and its listeners read it at once.
        var use = _useRecord ??= new BattleSceneWeaponUseInfo();
        use.Ammo = null;
        use.Place = place;
        use.Target = target;
        use.Number = 0;
        use.Left = Data?.ShotTime ?? 0f;
        Use = use;
        OnStartUse();
        return true;
    }

    /// <summary>Restarts the cooldown from now, whatever the weapon is doing.</summary>
    public void SetCooldown()
    {
        StopRoutine(_useCooldownCoroutine);
        _useCooldownCoroutine = RestartRoutine(_useCooldownCoroutine, (_cooldownBody ??= new CooldownBody(this)).Rewind());
    }

    /// <summary>Drops the running use without its end and without cooldown.</summary>
    public virtual void UseAbort() => Use = null;

    public void OnPreHit(BattleSceneWeaponHitInfo hit) => Raise(hit, OnPreHitTargetEvent, OnPreHitPlaceEvent);

    public void OnHit(BattleSceneWeaponHitInfo hit) => Raise(hit, OnHitTargetEvent, OnHitPlaceEvent);

    public void OnAfterHit(BattleSceneWeaponHitInfo hit) => Raise(hit, OnAfterHitTargetEvent, OnAfterHitPlaceEvent);

    /// <summary>The stats the damage of a use depends on recompute it.</summary>
    public void OnStatChange(StatType type, float value)
    {
        _ = value;
        if (type is StatType.Damage or StatType.ShotSpeed or StatType.DamagePercent or StatType.ShotRange or StatType.DamageMultiplier)
            SetStats();
    }

    /// <summary>The owner died: the weapon stops and goes with it.</summary>
    public void OnOwnerDeath()
    {
        StopRoutine(_useCooldownCoroutine);
        StopListeningToOwner();
        GameObject.Destroy();
    }

    protected override void Update()
    {
        var use = Use;
        if (use is null)
            return;
        use.Left -= Runtime.Clock.DeltaTime;
        UseProgress();
        if (Use is not null && Use.Left <= 0f)
            EndUse();
    }

    protected override void OnDestroy()
    {
        OnHitPlaceEvent = null;
        OnHitTargetEvent = null;
        OnPreHitPlaceEvent = null;
        OnPreHitTargetEvent = null;
        OnAfterHitPlaceEvent = null;
        OnAfterHitTargetEvent = null;
        OnUseEvent = null;
        StopListeningToOwner();
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnSetOwner()
    {
    }

    protected virtual void OnStartUse()
    {
    }

    /// <summary>The melee hit at the end of a use aimed at a hit box.</summary>
    protected virtual void OnEndUse()
    {
        var use = Use;
        var owner = Owner;
        if (use?.Target is not { } target || !IsAlive(target) || owner is null)
            return;
        var toward = use.Place - owner.Position;
        var direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
        var hit = (_meleeHit ??= new BattleSceneWeaponHitInfo(null, default, default, 0, null)).Renew(target, use.Place, direction, Damage, null);
        Hit = hit;
        OnPreHit(hit);
        if (hit.IsDestroyed)
            return;
        target.TakeDamage(hit.Damage, true);
        OnHit(hit);
        PlayShotSound();
        if (!hit.IsDestroyed)
            OnAfterHit(hit);
    }

    protected virtual void UseProgress()
    {
    }

    protected virtual void OnSetData()
    {
    }

    /// <summary>One of the shot sounds, drawn at random (a cosmetic draw); nothing when there are none.</summary>
    protected void PlayShotSound()
    {
        if (_shotAudio.Length == 0)
            return;
        AudioManager.Instance?.PlayOneShot(_shotAudio[Runtime.Random.Range(0, _shotAudio.Length)]);
    }

    /// <summary>The source of rule draws (muzzles, spread): the battle's, else the runtime's.</summary>
    protected RandomSource RuleRandom => Owner?.Battle?.Random ?? Runtime.Random;

    /// <summary>The projectile factory of the owner's battle.</summary>
    protected IBattleSceneAmmoFactory? AmmoFactory =>
        Owner?.Controller?.AmmoFactory;

    private void EndUse()
    {
        SetCooldown();
        OnEndUse();
        Use = null;
    }

    /// <summary>The cooldown as a routine body that can be rewound: cooling, one wait of the cooldown, ready.</summary>
    private sealed class CooldownBody(BattleSceneWeapon weapon) : SteppedRoutine
    {
        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    weapon.IsUseCooldown = true;
                    Current = weapon._useCooldownYield ??= new WaitForSeconds(weapon.Data?.ShotCooldown ?? 0f);
                    return true;
                case 1:
                    weapon.IsUseCooldown = false;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Rebuilds the cooldown wait (kinds that change the cooldown in force).</summary>
    protected void SetCooldownTime(float seconds) => _useCooldownYield = new WaitForSeconds(seconds);

    private void Raise(BattleSceneWeaponHitInfo hit, Action<BattleSceneWeaponHitInfo>? onTarget, Action<BattleSceneWeaponHitInfo>? onPlace)
    {
        Hit = hit;
        if (hit.IsOnUnit)
            onTarget?.Invoke(hit);
        else
            onPlace?.Invoke(hit);
    }

    private void StopListeningToOwner() => _ownerHooks.Clear();
}
