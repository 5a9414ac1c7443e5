/*
 * Runs the flame as a timed freeze of its owner. OnInitialize joins the owner's effect list,
 * starts the freeze action and switches the trigger on; the enter and exit callbacks keep _units,
 * which Update hurts at each tick while it holds the object at the owner's ability container. The
 * action's end calls Remove through OnActionEnd, and OnRemove ends the action itself when the
 * flame stops first.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// An enemy's flame: the unit stops, freezes in a busy action of <c>Duration</c> seconds turned to
/// its target, and every opposing unit inside the flame takes the damage at once and then every
/// <c>CoolDown</c> seconds; the action's end ends the flame.
/// </summary>
public class BattleSceneEffectFlameThrower : BattleSceneEffect
{
    private BattleSceneEffectModuleCollideTick? _collider;
    private float _time;
    private int _damage;
    private float _coolDown;
    private UnitModuleAction? _action;
    private float _damageTimer;
    private readonly List<BattleSceneEntity> _units = [];
    private int _currentDamage;

    /// <summary>The flame's trigger (template data).</summary>
    public BattleSceneEffectModuleCollideTick? Collider { get => _collider; set => _collider = value; }

    public IReadOnlyList<BattleSceneEntity> Units => _units;

    protected override void OnSetAttribute()
    {
        _time = FloatAttribute(AttributeType.Duration);
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _coolDown = FloatAttribute(AttributeType.CoolDown);
        _modificator = 1f;
    }

    protected override void OnInitialize()
    {
        _damageTimer = 0f;
        _units.Clear();
        _action = null;
        UseOwnerModificator();
        // _damage is already cut to a whole number: 7.9 is kept as 7, and a modificator of 1.5
        // then gives 10.5, rounded to even as 10.
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        var owner = Owner;
        var target = owner?.GetModule<BattleSceneUnitModuleTarget>(false, false)?.TargetUnit;
        if (owner is null || target is null)
        {
            Remove();
            return;
        }
        owner.AddEffect(this, true);
        // If joining the list ended this effect, OnRemove has already run and could not end a
        // freeze started now.
        if (IsDestroyed)
            return;
        var movement = owner.GetModule<BattleSceneUnitModuleMovement>(false, false);
        movement?.Stop();
        if (owner.GetModule<BattleSceneUnitModuleAction>(false, false) is { } actions)
        {
            var settings = new UnitModuleActionSettings { Time = _time, Type = UnitModuleActionActionType.Freeze, EndAction = OnActionEnd };
            _action = actions.StartAction(new ModuleActionAnimation(settings));
        }
        movement?.RotateToTarget(target.CurrentGraph?.Position ?? target.Position, false);
        if (_collider is not null)
        {
            // The effect is linked first, because the trigger group is worked out from its owner's
            // team.
            _collider.SetOwner(this);
            _collider.Initialize(0f, OnCollideUnitEnter, OnCollideUnitExit);
            _collider.SetCollideTyp(EffectExecuteType.CollideEnemy);
            _collider.Initialize();
            _collider.Activate();
        }
        Follow(owner);
        PlaySound(SoundSet.ItemWeaponFlamethrower);
    }

    private void OnActionEnd()
    {
        // OnRemove may end the action while the effect is ending; a second Remove from here would
        // park the object in the middle of that clean-up.
        if (!IsDestroyed)
            Remove();
    }

    private void OnCollideUnitEnter(BattleSceneEntity unit)
    {
        if (!_units.Contains(unit))
            _units.Add(unit);
    }

    private void OnCollideUnitExit(BattleSceneEntity unit) => _units.Remove(unit);

    protected override void Update()
    {
        if (IsDestroyed || Owner is not { } owner || !IsAlive(owner))
            return;
        Follow(owner);
        if (_damageTimer > 0f)
        {
            _damageTimer -= Runtime.Clock.DeltaTime;
            return;
        }
        // Restarts even with nobody inside, so a unit entering during the wait is hurt at the next
        // tick. With a CoolDown of 0.5 and frames of 0.25 seconds, the next hit falls on the third
        // frame after this one.
        _damageTimer = _coolDown;
        _units.RemoveAll(u => !IsAlive(u));
        // Loops over a copy, since a hit may lead to an exit callback or to OnRemove, and both
        // change _units.
        foreach (var unit in _units.ToArray())
            unit.TakeDamage(_currentDamage, true);
    }

    private void Follow(BattleSceneUnit owner)
    {
        var container = owner.AbilityContainer;
        Transform.Position = container.Position;
        Transform.Rotation = container.Rotation;
    }

    protected override void OnRemove()
    {
        var action = _action;
        _action = null;
        var owner = Owner;
        // Ends the flame's own action only; one that has since taken its place is left running.
        if (action is not null && owner?.GetModule<BattleSceneUnitModuleAction>(false, false) is { } actions
            && ReferenceEquals(actions.CurrentAction, action))
            actions.EndAction();
        if (owner is not null && IsAlive(owner))
            owner.RemoveEffect(this);
        _units.Clear();
        _collider?.Deactivate();
    }
}
