using System.Globalization;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The module that takes a unit's damage from its hit boxes: lowers the Health stat (the death
/// follows inside that call), tells listeners, shows the number, plays a hurt sound and, for
/// projectiles, may push the unit back. Kinds override the three <c>TakeDamage</c> forms; the hit
/// boxes are bound to the virtual forms, so an override receives every hit.
/// </summary>
public partial class BattleSceneUnitDamageModuleHandler : BattleSceneUnitModule
{
    public const string HitSound = SoundSet.Hurt;
    public const float TextSize = 90f;
    public const float DirectionalTextSize = 45f;

    /// <summary>Raised with the damage actually applied; kept over the unit's lives, as its listeners are modules of the same unit.</summary>
    public CallbackList<int> OnTakeDamage = new();

    /// <summary>Raised by the player's handler before reductions; the base never raises it.</summary>
    public event Action<int>? OnPreTakeDamage;

    private string[] _takeDamageAudio = [HitSound];
    private readonly List<DamageModuleHandlerTrigger> _triggers = [];
    private Hit _lastHit = new();
    private Action? _onDead;
    private Action<int, bool>? _onPlain;
    private Action<BattleSceneAmmo, int, bool>? _onAmmo;
    private Action<BattleSceneEffect, int, bool>? _onEffect;
    private readonly SubscriptionScope _hooks = new();
    // Play state, kept off the module's document members.
    private BattleSceneEntity? SubscribedOwner { get; set; }

    /// <summary>Hurt sounds, one picked per hit (template data; may be empty).</summary>
    public string[] TakeDamageAudio { get => _takeDamageAudio; set => _takeDamageAudio = value ?? []; }

    /// <summary>The unit's hit boxes (template data); when none are listed, those found under the unit.</summary>
    public List<DamageModuleHandlerTrigger> Triggers => _triggers;

    public Hit LastHit { get => _lastHit; protected set => _lastHit = value; }

    public int Team => Owner?.Team ?? -1;

    public DamageModuleHandlerTrigger? GetFirst() => _triggers.Count > 0 ? _triggers[0] : null;

    public void SetLastHit(bool isExplosion) => _lastHit.Explosion = isExplosion;

    public void AddTrigger(DamageModuleHandlerTrigger trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        _triggers.Add(trigger);
        trigger.SetOwner(Owner);
        UnSubscribe();
        Subscribe();
    }

    public void RemoveTrigger(DamageModuleHandlerTrigger trigger)
    {
        // Unhooked while still listed, so the removed box stops relaying.
        UnSubscribe();
        _triggers.Remove(trigger);
        Subscribe();
    }

    public void ClearTriggers()
    {
        UnSubscribe();
        foreach (var trigger in _triggers)
            if (IsAlive(trigger))
                trigger.Clear();
        _triggers.Clear();
        Subscribe();
    }

    /// <summary>Switches every hit box's object on.</summary>
    public void Enable()
    {
        foreach (var trigger in _triggers)
            if (IsAlive(trigger))
                trigger.GameObject.SetActive(true);
    }

    /// <summary>Switches every hit box's object off.</summary>
    public void Disable()
    {
        foreach (var trigger in _triggers)
            if (IsAlive(trigger))
                trigger.GameObject.SetActive(false);
    }

    public virtual void TakeDamage(int damage, bool show) => Apply(damage, show, false);

    public virtual void TakeDamage(BattleSceneEffect effect, int damage, bool show) => Apply(damage, show, false);

    public virtual void TakeDamage(BattleSceneAmmo ammo, int damage, bool show)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        var owner = Owner;
        if (owner is null || owner.GetState(UnitStateType.IsDead) || owner.GetState(UnitStateType.IsInvincible))
            return;
        var d = LowerHealth(damage);
        // The push runs even when the hit killed the unit.
        TryPush(ammo);
        if (show && BattleTexts is not null)
            ShowText(DirectionOf(ammo), d.ToString(CultureInfo.InvariantCulture), Color.White, DirectionalTextSize, true);
        PlayHurt(d);
    }

    /// <summary>Damage that ignores invincibility: passed on from another unit.</summary>
    public virtual void TakeDamagePure(int damage, bool show) => Apply(damage, show, true);

    protected override void Awake()
    {
        var audio = AudioManager.Instance;
        foreach (var id in _takeDamageAudio)
            audio?.Load(id);
    }

    protected override void OnSetOwner()
    {
        if (_triggers.Count == 0 && Owner is not null)
            _triggers.AddRange(Owner.GetComponentsInChildren<DamageModuleHandlerTrigger>(true));
    }

    public override void EditorInitialize()
    {
        foreach (var trigger in _triggers)
            trigger.EditorInitialize();
    }

    protected override void Subscribe()
    {
        if (Owner is { } owner)
        {
            owner.OnDeadEvent += _onDead ??= OnDeath;
            _hooks.Add(owner, this, static (o, m) => o.OnDeadEvent -= m._onDead);
            SubscribedOwner = owner;
        }
        _onPlain ??= TakeDamage;
        _onAmmo ??= TakeDamage;
        _onEffect ??= TakeDamage;
        foreach (var trigger in _triggers)
        {
            if (!IsAlive(trigger))
                continue;
            trigger.OnTakeDamage += _onPlain;
            _hooks.Add(trigger, this, static (t, m) => t.OnTakeDamage -= m._onPlain);
            trigger.OnTakeDamageAmmo += _onAmmo;
            _hooks.Add(trigger, this, static (t, m) => t.OnTakeDamageAmmo -= m._onAmmo);
            trigger.OnTakeDamageEffect += _onEffect;
            _hooks.Add(trigger, this, static (t, m) => t.OnTakeDamageEffect -= m._onEffect);
        }
    }

    protected override void UnSubscribe()
    {
        _hooks.Clear();
        SubscribedOwner = null;
    }

    protected override void OnInitialize()
    {
        Enable();
        // A look only: which way a fresh unit's first particle leans.
        var random = Runtime.Random;
        _lastHit.Renew(new Vector3(random.Range(-1, 1), random.Range(-1, 1), 0f));
        foreach (var trigger in _triggers)
            if (IsAlive(trigger))
                trigger.SetOwner(Owner);
    }

    protected override void OnClear() => Disable();

    protected override void OnDeath() => Disable();

    /// <summary>Lowers the Health stat by the damage (0 for negative) and raises <see cref="OnTakeDamage"/>; the death runs inside.</summary>
    protected int LowerHealth(int damage)
    {
        var d = Math.Max(damage, 0);
        Owner!.AddStat(StatType.Health, -d);
        OnTakeDamage.Invoke(d);
        return d;
    }

    protected void RaisePreTakeDamage(int damage) => OnPreTakeDamage?.Invoke(damage);

    /// <summary>
    /// With push power, a push from the projectile toward the unit with the chance the firing weapon's
    /// rate gives. The chance reads the projectile's own record: a shooter that died has no weapon left.
    /// </summary>
    protected void TryPush(BattleSceneAmmo ammo)
    {
        var power = ammo.TotalPushPower;
        if (power <= 0f || ammo.Data is not { } weapon || Owner is not { } owner)
            return;
        var r = RuleRandom.Value;
        if (r <= WeaponHelper.GetDamageMultiplier(weapon, 0.5f))
            owner.Push((owner.Position - ammo.Transform.Position) * power, false);
    }

    protected void PlayHurt(int amount)
    {
        // Which of the hurt sounds plays is cosmetic: the runtime's source, not the battle's.
        if (amount >= 1 && _takeDamageAudio.Length > 0)
            AudioManager.Instance?.PlayOneShot(_takeDamageAudio[Runtime.Random.Range(0, _takeDamageAudio.Length)]);
    }

    protected void ShowText(string text, Color color, float size, bool outline)
    {
        if (BattleTexts is { } view && Owner is { } owner)
            view.Initialize(owner.CenterMass.GameObject, text, color, size, 0f, outline);
    }

    protected void ShowText(Vector3 direction, string text, Color color, float size, bool outline)
    {
        if (BattleTexts is { } view && Owner is { } owner)
            view.Initialize(owner.CenterMass.GameObject, direction, text, color, size, 0f, outline);
    }

    protected static Vector3 DirectionOf(BattleSceneAmmo ammo) => ammo.ModuleMove?.Direction ?? Vector3.Zero;

    /// <summary>Rule draws (push chances, dodges): the battle's source, else the runtime's.</summary>
    protected RandomSource RuleRandom => Owner?.Battle?.Random ?? Runtime.Random;

    /// <summary>The battle's text window; numbers are formatted only when there is one.</summary>
    protected IBattleTextView? BattleTexts => Owner?.Battle?.Get<IBattleTextView>();

    private void Apply(int damage, bool show, bool pure)
    {
        var owner = Owner;
        if (owner is null || owner.GetState(UnitStateType.IsDead))
            return;
        if (!pure && owner.GetState(UnitStateType.IsInvincible))
            return;
        var d = LowerHealth(damage);
        if (show && BattleTexts is not null)
            ShowText(d.ToString(CultureInfo.InvariantCulture), Color.White, TextSize, true);
        PlayHurt(d);
    }
}
