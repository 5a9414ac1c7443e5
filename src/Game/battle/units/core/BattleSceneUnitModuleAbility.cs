using System.Numerics;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Holds a unit's abilities: rebuilt at every initialisation (the record's, the profile's for the
/// player, the held weapon's), granted at run time with <see cref="Add"/>, handed the weapon's hit
/// stages, the unit's pre-death and the player's incoming hits by apply type, and cast on request
/// with <see cref="Use"/>, in two timed phases on the action module when the record has a use time.
/// </summary>
/// <remarks>
/// Every dispatch walks the list by index and reads its length afresh, so an ability added during
/// a walk is visited in that walk. Main thread only.
/// </remarks>
public class BattleSceneUnitModuleAbility : BattleSceneUnitModule
{
    public Action<BattleSceneAbility>? OnStartAbility;
    public Action<BattleSceneAbility>? OnEndAbility;

    private List<BattleSceneAbility> _abilities = [];
    // The last life's abilities, taken up again by the next life that has the same ones.
    private List<BattleSceneAbility> _spare = [];
    private readonly List<AbilityCast> _casts = [];
    private BattleSceneUnitModuleAction? _moduleAction;
    private BattleSceneUnitModuleTarget? _moduleTarget;
    private BattleSceneUnitModuleMovement? _moduleMove;
    private BattleSceneUnit? _unitOwner;

    private Action<BattleSceneWeapon>? _onChangeWeapon;
    private Action? _onPreDeath;
    private Action<BattleSceneWeaponHitInfo>? _onPreHitPlace;
    private Action<BattleSceneWeaponHitInfo>? _onPreHitTarget;
    private Action<BattleSceneWeaponHitInfo>? _onHitTarget;
    private Action<BattleSceneWeaponHitInfo>? _onHitPlace;
    private readonly SubscriptionScope _hooks = new();

    // The weapon in hand changes within a life: its hooks go when another is taken.
    private readonly SubscriptionScope _weaponHooks = new();

    public IReadOnlyList<BattleSceneAbility> Abilities => _abilities;

    protected override void OnSetOwner()
    {
        _unitOwner = Owner as BattleSceneUnit;
        _moduleAction = Owner?.GetModule<BattleSceneUnitModuleAction>(false, true);
        _moduleTarget = Owner?.GetModule<BattleSceneUnitModuleTarget>(false, false);
        _moduleMove = Owner?.GetModule<BattleSceneUnitModuleMovement>(false, false);
    }

    protected override void Subscribe()
    {
        if (_unitOwner is null)
            return;
        _unitOwner.OnChangeWeapon += _onChangeWeapon ??= OnWeaponChange;
        _hooks.Add(_unitOwner, this, static (u, m) => u.OnChangeWeapon -= m._onChangeWeapon);
        _unitOwner.OnPreDeathEvent += _onPreDeath ??= OnPreDeath;
        _hooks.Add(_unitOwner, this, static (u, m) => u.OnPreDeathEvent -= m._onPreDeath);
    }

    protected override void UnSubscribe()
    {
        if (_unitOwner is null)
            return;
        _hooks.Clear();
        _weaponHooks.Clear();
    }

    protected override void OnInitialize()
    {
        // The last life's list becomes the spares, and the spare list, emptied, this life's.
        _spare.Clear();
        (_spare, _abilities) = (_abilities, _spare);
        _casts.Clear();
        var unit = _unitOwner;
        if (unit is null)
            return;
        foreach (var id in unit.Data?.Abilities ?? [])
        {
            var record = AbilityProvider.Instance.GetItem(id);
            if (record is null)
            {
                Log.Error("Abilitie not exist " + id);
                continue;
            }
            if (IsAbilitySuite(record))
                _abilities.Add(Made(unit, record));
        }
        if (unit is BattleSceneUnitPlayer && GameContext.Of(Runtime).Player is { } player)
        {
            foreach (var learned in player.Abilities.AbilitiesList.Values)
                if (IsAbilitySuite(learned.StaticAbility))
                    _abilities.Add(Made(unit, learned.StaticAbility));
        }
        for (var i = 0; i < _abilities.Count; i++)
        {
            var ability = _abilities[i];
            if (ability.StaticAbility.ApplyType != AbilityApplyType.OnInitialize)
                continue;
            AddStats(ability.StaticAbility);
            ability.Use();
        }
        if (IsAlive(unit.Weapon) && unit.Weapon!.Data is { } weapon)
        {
            // A unit back from the pool still holds its weapon: its abilities come back as they are.
            foreach (var id in weapon.AbilityApply)
            {
                if (AbilityProvider.Instance.GetItem(id) is not { } record)
                    continue;
                Log.Info("Weapon ability " + id);
                _abilities.Add(Made(unit, record));
            }
        }
    }

    /// <summary>
    /// Grants an ability: refused ("NO SUIT") when the weapon ignores it; one per family, where a lower
    /// level never replaces a higher one and an equal or higher level replaces the held one. An
    /// OnInitialize ability adds its stats and is used at once (and learned unless already learned).
    /// </summary>
    public void Add(Static.Ability ab, bool isCoolDown, bool alreadyLearned)
    {
        ArgumentNullException.ThrowIfNull(ab);
        if (!IsAbilitySuite(ab))
        {
            Log.Info("NO SUIT");
            return;
        }
        var held = _abilities.Find(a => a.StaticAbility.Parent == ab.Parent);
        if (held is not null)
        {
            if (ab.Level < held.StaticAbility.Level)
                return;
            held.Clear();
            _abilities.Remove(held);
            for (var i = _casts.Count - 1; i >= 0; i--)
                if (ReferenceEquals(_casts[i].Ability, held))
                    _casts.RemoveAt(i);
        }
        var ability = new BattleSceneAbility(_unitOwner?.Controller, ab, _unitOwner, isCoolDown);
        _abilities.Add(ability);
        if (ab.ApplyType != AbilityApplyType.OnInitialize)
            return;
        AddStats(ab);
        ability.Use();
        if (!alreadyLearned)
            ability.Learn();
    }

    /// <summary>Casts an owned ability; false for one not owned, on cooldown, or (instant) refused.</summary>
    public bool Use(string abiId)
    {
        var ability = GetAbility(abiId);
        if (ability is null || ability.IsCooldown || _unitOwner is not { } unit)
            return false;
        var place = _moduleTarget?.Target is { } target && IsAlive(target) ? target.Position : unit.Position;
        if (ability.StaticAbility.UseTime > 0f && _moduleAction is { } actions)
        {
            OnStartAbility?.Invoke(ability);
            _moduleMove?.RotateToTarget(place, false);
            CastOf(ability).Begin(actions);
            return true;
        }
        if (!ability.Use(_moduleTarget?.Targets, unit.Position, place))
            return false;
        unit.PlayAnimation(ability.StaticAbility.Animation, true);
        return true;
    }

    // A new ability of the record, or the last life's own one of it, renewed.
    private BattleSceneAbility Made(BattleSceneUnit unit, Static.Ability record)
    {
        for (var i = 0; i < _spare.Count; i++)
        {
            if (!_spare[i].Fits(unit.Controller, record, unit))
                continue;
            var kept = _spare[i];
            _spare.RemoveAt(i);
            return kept.Renew();
        }
        return new BattleSceneAbility(unit.Controller, record, unit, false);
    }

    // A loop, not a search with a lambda: the AI asks for its abilities every frame.
    public BattleSceneAbility? GetAbility(string id)
    {
        foreach (var ability in _abilities)
        {
            if (ability.StaticAbility.Id == id)
                return ability;
        }
        return null;
    }

    public List<BattleSceneAbility> GetAllAbilityByApplyType(AbilityApplyType type) =>
        _abilities.FindAll(a => a.StaticAbility.ApplyType == type);

    /// <summary>True without a weapon, or when the weapon's record does not ignore the ability.</summary>
    public bool IsAbilitySuite(Static.Ability ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        var weapon = _unitOwner?.Weapon;
        if (!IsAlive(weapon) || weapon!.Data is not { } data)
            return true;
        return !data.AbilityIgnore.Contains(ability.Id);
    }

    /// <summary>Takes every ability back (use effects removed, stats subtracted) and empties the list; the developer panel resets with it.</summary>
    public new void Clear()
    {
        foreach (var ability in _abilities)
            ability.Clear();
        _abilities.Clear();
        _casts.Clear();
    }

    public void OnPreGetHit(BattleSceneAmmo? ammo)
    {
        for (var i = 0; i < _abilities.Count; i++)
            if (_abilities[i].StaticAbility.ApplyType == AbilityApplyType.OnPreGetHit)
                _abilities[i].OnPreGetHit(ammo);
    }

    public void OnGetHit(BattleSceneAmmo? ammo, float damage)
    {
        _ = damage;
        for (var i = 0; i < _abilities.Count; i++)
            if (_abilities[i].StaticAbility.ApplyType == AbilityApplyType.OnGetHit)
                _abilities[i].OnGetHit(ammo);
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        for (var i = 0; i < _abilities.Count; i++)
            if (_abilities[i].StaticAbility.ApplyType == AbilityApplyType.OnHit)
                _abilities[i].OnHitTarget(hit);
    }

    public void OnHitPlace(BattleSceneWeaponHitInfo hit)
    {
        for (var i = 0; i < _abilities.Count; i++)
            if (_abilities[i].StaticAbility.ApplyType == AbilityApplyType.OnHitPlace)
                _abilities[i].OnHitPlace(hit);
    }

    public void OnPreHitTarget(BattleSceneWeaponHitInfo hit)
    {
        for (var i = 0; i < _abilities.Count; i++)
            if (_abilities[i].StaticAbility.ApplyType == AbilityApplyType.OnPreHit)
                _abilities[i].OnPreHitTarget(hit);
    }

    public void OnPreHitPlace(BattleSceneWeaponHitInfo hit)
    {
        for (var i = 0; i < _abilities.Count; i++)
            if (_abilities[i].StaticAbility.ApplyType == AbilityApplyType.OnPreHit)
                _abilities[i].OnPreHitPlace(hit);
    }

    public void OnPreDeath()
    {
        for (var i = 0; i < _abilities.Count; i++)
            if (_abilities[i].StaticAbility.ApplyType == AbilityApplyType.OnPreDead)
                _abilities[i].OnPreDeath();
    }

    // An AI casts every few tenths of a second: each ability keeps its two phases and reuses them.
    private AbilityCast CastOf(BattleSceneAbility ability)
    {
        foreach (var cast in _casts)
            if (ReferenceEquals(cast.Ability, ability))
                return cast;
        var made = new AbilityCast(this, ability);
        _casts.Add(made);
        return made;
    }

    /// <summary>
    /// The timed phases of one ability's cast. A cast started again while one runs drops the running
    /// phase unended, as the action module drops any replaced action, so one pair of phases serves every cast.
    /// </summary>
    private sealed class AbilityCast
    {
        private readonly BattleSceneUnitModuleAbility _module;
        private readonly ModuleActionAnimation _castPhase;
        private readonly ModuleActionAnimation _usePhase;
        private BattleSceneUnitModuleAction? _actions;
        private BattleSceneUnit? _unit;

        public AbilityCast(BattleSceneUnitModuleAbility module, BattleSceneAbility ability)
        {
            _module = module;
            Ability = ability;
            _castPhase = new ModuleActionAnimation(new UnitModuleActionSettings
            {
                Time = ability.StaticAbility.CastTime,
                Type = UnitModuleActionActionType.Freeze,
                EndAction = BeginUsePhase,
            })
            { IsTargeting = true };
            _usePhase = new ModuleActionAnimation(new UnitModuleActionSettings
            {
                Time = ability.StaticAbility.UseTime,
                Type = UnitModuleActionActionType.Freeze,
                EndAction = EndUsePhase,
            })
            { IsTargeting = false };
        }

        public BattleSceneAbility Ability { get; }

        public void Begin(BattleSceneUnitModuleAction actions)
        {
            _actions = actions;
            actions.StartAction(_castPhase);
        }

        // The cast phase ended: play the animation, turn again, and run the use phase.
        private void BeginUsePhase()
        {
            var unit = _unit = _module._unitOwner!;
            unit.PlayAnimation(Ability.StaticAbility.Animation, true);
            _module._moduleMove?.RotateToTarget(_module.TargetPlace(unit), false);
            _actions!.StartAction(_usePhase);
        }

        private void EndUsePhase()
        {
            var unit = _unit!;
            Ability.Use(_module._moduleTarget?.Targets, unit.AbilityContainer.Position, _module.TargetPlace(unit));
            _module.OnEndAbility?.Invoke(Ability);
        }
    }

    private Vector3 TargetPlace(BattleSceneUnit unit) =>
        _moduleTarget?.TargetUnit is { } target && IsAlive(target) ? target.Position : unit.Position;

    private void OnWeaponChange(BattleSceneWeapon weapon)
    {
        if (weapon.Data is { } data)
            foreach (var id in data.AbilityApply)
                if (AbilityProvider.Instance.GetItem(id) is { } record)
                    Add(record, false, false);
        _weaponHooks.Clear();
        weapon.OnPreHitPlaceEvent += _onPreHitPlace ??= OnPreHitPlace;
        _weaponHooks.Add(weapon, this, static (w, m) => w.OnPreHitPlaceEvent -= m._onPreHitPlace);
        weapon.OnPreHitTargetEvent += _onPreHitTarget ??= OnPreHitTarget;
        _weaponHooks.Add(weapon, this, static (w, m) => w.OnPreHitTargetEvent -= m._onPreHitTarget);
        weapon.OnHitTargetEvent += _onHitTarget ??= OnHitTarget;
        _weaponHooks.Add(weapon, this, static (w, m) => w.OnHitTargetEvent -= m._onHitTarget);
        weapon.OnHitPlaceEvent += _onHitPlace ??= OnHitPlace;
        _weaponHooks.Add(weapon, this, static (w, m) => w.OnHitPlaceEvent -= m._onHitPlace);
    }

    private void AddStats(Static.Ability ability)
    {
        foreach (var stat in ability.Stats)
            _unitOwner!.AddStat(stat.Type, stat.Value);
    }
}
