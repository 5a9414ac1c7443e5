using System.Numerics;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// One ability held by one unit: its row bound to the owner, with an activation chance and a
/// cooldown counted in whole seconds of game time. The unit's ability module and the AI call the
/// trigger that matches each event; a trigger checks the apply type, the cooldown and the chance,
/// creates the use effect through the effect factory (or renews the one running) and starts the
/// cooldown. Main thread only.
/// </summary>
public sealed class BattleSceneAbility
{
    public readonly Static.Ability StaticAbility;

    private readonly float _activateChance;
    private readonly BattleSceneUnit? _owner;
    private float _coolDown;
    private readonly BattleSceneController? _controller;
    private EventSubscription _tick;
    private Action<SecondsTickEvent>? _onTick;
    private bool _releaseHeld;

    public BattleSceneAbility(BattleSceneController? controller, Static.Ability ability, BattleSceneUnit? owner, bool coolDown)
    {
        ArgumentNullException.ThrowIfNull(ability);
        _controller = controller;
        StaticAbility = ability;
        _owner = owner;
        _activateChance = AttributeHelper.GetAttributeFloatValue(ability, AttributeType.Chance);
        if (coolDown)
            SetCoolDown();
    }

    public BattleSceneAbility(BattleSceneController? controller, Static.Ability ability)
        : this(controller, ability, null, false)
    {
    }

    public bool IsCooldown => _coolDown > 0f;

    /// <summary>Whole seconds left; 0 when ready.</summary>
    public float CoolDown => _coolDown;

    public BattleSceneUnit? Owner => _owner;

    public void ForceSetCoolDown() => SetCoolDown();

    /// <summary>Whether it can stand for a new one of <paramref name="ability"/> on <paramref name="owner"/> in this battle (<see cref="Renew"/>).</summary>
    public bool Fits(BattleSceneController? controller, Static.Ability ability, BattleSceneUnit? owner) =>
        ReferenceEquals(StaticAbility, ability) && ReferenceEquals(_owner, owner) && ReferenceEquals(_controller, controller);

    /// <summary>
    /// Back to how it was made, for its unit's next life in the same battle: ready, not counting. The
    /// battle's release of its count, taken once, stays taken.
    /// </summary>
    public BattleSceneAbility Renew()
    {
        StopTicking();
        _coolDown = 0f;
        return this;
    }

    /// <summary>Stops counting, removes the owner's running use effect and takes the row's stats off the owner.</summary>
    public void Clear()
    {
        StopTicking();
        if (_owner is null)
            return;
        if (_owner.GetEffect(StaticAbility.UseEffect) is { } effect)
            effect.Remove();
        foreach (var stat in StaticAbility.Stats)
            _owner.AddStat(stat.Type, -stat.Value);
    }

    /// <summary>Creates the use effect at the owner, whatever the apply type; false for a row without one.</summary>
    public bool Use()
    {
        // A row with stats alone (an angel's gift, a damage step) has nothing to create, and that is no fault.
        if (StaticAbility.UseEffect.Length == 0 || !IsReady || _owner is null || UseRecord() is not { } data)
            return false;
        Factory?.InstantEffect(_owner, data, _owner.Transform.Position);
        SetCoolDown();
        return true;
    }

    public bool Use(DamageModuleHandlerTrigger? target)
    {
        if (!IsReady || StaticAbility.ApplyType != AbilityApplyType.OnUse || _owner is null || UseRecord() is not { } data)
            return false;
        var place = target is not null && EngineObject.IsAlive(target) ? target.Position : Vector3.Zero;
        Factory?.InstantEffect(_owner, data, _owner.Transform.Position, place, target);
        SetCoolDown();
        return true;
    }

    public bool Use(List<DamageModuleHandlerTrigger>? targets, Vector3 currentPosition, Vector3 targetPlace)
    {
        _ = targets;
        _ = targetPlace;
        if (!IsReady || StaticAbility.ApplyType != AbilityApplyType.OnUse || _owner is null || UseRecord() is not { } data)
            return false;
        Factory?.InstantEffect(_owner, data, currentPosition);
        SetCoolDown();
        return true;
    }

    /// <summary>Creates the learn effect at the owner; the cooldown is not touched.</summary>
    public bool Learn()
    {
        if (StaticAbility.LearnEffect.Length == 0 || _owner is null || Record(StaticAbility.LearnEffect) is not { } data)
            return false;
        Factory?.InstantEffect(_owner, data, _owner.Transform.Position);
        return true;
    }

    public bool Learn(DamageModuleHandlerTrigger? target)
    {
        if (StaticAbility.LearnEffect.Length == 0 || _owner is null || Record(StaticAbility.LearnEffect) is not { } data)
            return false;
        var place = target is not null && EngineObject.IsAlive(target) ? target.Position : Vector3.Zero;
        Factory?.InstantEffect(_owner, data, _owner.Transform.Position, place, target);
        return true;
    }

    public bool OnGetHit(BattleSceneAmmo? ammo)
    {
        _ = ammo;
        return AtOwnerRenewing(AbilityApplyType.OnGetHit);
    }

    public bool OnPreGetHit(BattleSceneAmmo? ammo)
    {
        _ = ammo;
        return AtOwnerRenewing(AbilityApplyType.OnPreGetHit);
    }

    public bool OnPreDeath() => AtOwnerRenewing(AbilityApplyType.OnPreDead);

    public bool OnHitTarget(BattleSceneWeaponHitInfo hit) => AtTarget(AbilityApplyType.OnHit, hit);

    public bool OnPreHitTarget(BattleSceneWeaponHitInfo hit) => AtTarget(AbilityApplyType.OnPreHit, hit);

    public bool OnHitPlace(BattleSceneWeaponHitInfo hit) => AtPlace(AbilityApplyType.OnHitPlace, hit);

    public bool OnPreHitPlace(BattleSceneWeaponHitInfo hit) => AtPlace(AbilityApplyType.OnPreHit, hit);

    public bool OnCollide(List<DamageModuleHandlerTrigger>? targets)
    {
        _ = targets;
        if (!Passes(AbilityApplyType.OnCollide) || UseRecord() is not { } data)
            return false;
        Factory?.InstantEffect(_owner!, data, _owner!.Transform.Position);
        SetCoolDown();
        return true;
    }

    private bool IsReady => _coolDown <= 0f;

    private IBattleSceneEffectFactory? Factory => _controller?.EffectsFactory ?? _owner?.Controller?.EffectsFactory;

    // The battle the ability's unit fights in.
    private BattleScope? Battle => _controller?.Battle ?? _owner?.Battle;

    /// <summary>Ready, of the apply type, with an owner, and the chance roll passed.</summary>
    private bool Passes(AbilityApplyType type) =>
        IsReady && StaticAbility.ApplyType == type && _owner is not null && RollChance();

    /// <summary>
    /// Chance N passes the draws 0..N of 0..99; a chance of 0 or less skips the roll. The draw is the
    /// battle's, so a battle of the same seed repeats.
    /// </summary>
    private bool RollChance()
    {
        if (_activateChance <= 0f)
            return true;
        var random = Battle?.Random ?? _owner!.Runtime.Random;
        return !(_activateChance < random.Range(0, 100));
    }

    private bool AtOwnerRenewing(AbilityApplyType type)
    {
        if (!Passes(type) || UseRecord() is not { } data)
            return false;
        if (!Renewed(_owner))
            Factory?.InstantEffect(_owner!, data, _owner!.Transform.Position);
        SetCoolDown();
        return true;
    }

    private bool AtTarget(AbilityApplyType type, BattleSceneWeaponHitInfo hit)
    {
        if (!Passes(type) || UseRecord() is not { } data)
            return false;
        var target = hit.Target is not null && EngineObject.IsAlive(hit.Target) ? hit.Target : null;
        if (target?.Owner is { } struck && Renewed(struck))
        {
            SetCoolDown();
            return true;
        }
        Factory?.InstantEffect(_owner!, data, _owner!.Transform.Position, Vector3.Zero, target);
        SetCoolDown();
        return true;
    }

    private bool AtPlace(AbilityApplyType type, BattleSceneWeaponHitInfo hit)
    {
        if (!Passes(type) || UseRecord() is not { } data)
            return false;
        Factory?.InstantEffect(_owner!, data, _owner!.Transform.Position, hit.Position);
        SetCoolDown();
        return true;
    }

    /// <summary>The unit's running use effect renewed itself.</summary>
    private bool Renewed(BattleSceneEntity? unit) =>
        unit is not null && unit.GetEffect(StaticAbility.UseEffect) is { } running && running.Refresh();

    private Static.Effect? UseRecord() => Record(StaticAbility.UseEffect);

    /// <summary>The effect row of an id; a missing one refuses the trigger with a line naming the ability and the effect.</summary>
    private Static.Effect? Record(string id)
    {
        var data = EffectProvider.Instance.GetItem(id);
        if (data is null)
            Log.Error($"Ability \"{StaticAbility.Id}\": no effect \"{id}\"; the trigger is refused.");
        return data;
    }

    private void SetCoolDown()
    {
        if (StaticAbility.CoolDown <= 0)
            return;
        _coolDown = StaticAbility.CoolDown;
        // Off before on: forcing a cooldown while cooling must not count each second twice.
        StopTicking();
        if (EventManager.Instance is not { } bus)
            return;
        _tick = bus.Subscribe(_onTick ??= OnSecondsTick);
        if (!_releaseHeld && Battle is { IsDisposed: false } battle)
        {
            // The battle's end releases a cooldown still counting.
            battle.Subscriptions.Add(StopTicking);
            _releaseHeld = true;
        }
    }

    private void OnSecondsTick(SecondsTickEvent e)
    {
        _ = e;
        if (_coolDown > 0f)
            _coolDown -= 1f;
        if (_coolDown <= 0f)
            StopTicking();
    }

    private void StopTicking()
    {
        _tick.Dispose();
        _tick = default;
    }
}
