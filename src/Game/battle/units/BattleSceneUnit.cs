using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A live combatant of a battle: the player's unit, enemies, bosses and pets. Adds the static unit
/// record, the weapon, pushes and stuns to the entity; everything else lives in its modules.
/// </summary>
public class BattleSceneUnit : BattleSceneEntity
{
    /// <summary>Raised with the new velocity after every push.</summary>
    public Action<Vector3>? OnGetPushEvent;

    private Rigidbody? _rigid;
    private Transform? _abilityContainer;
    private readonly List<GameObject> _bodyParts = [];

    public BattleSceneWeapon? Weapon;

    private Static.Unit? _data;
    private Routine? _stunCoroutine;

    /// <summary>The unit's record; the unit factory sets it right before it initialises the unit.</summary>
    public Static.Unit? Data { get => _data; set => _data = value; }

    /// <summary>The unit's physics body (template data; else the one on its object).</summary>
    public Rigidbody? Rigidbody { get => IsAlive(_rigid) ? _rigid : _rigid = GetComponent<Rigidbody>(); set => _rigid = value; }

    /// <summary>The child that carries the unit's ability effects; effects made at a place face its forward.</summary>
    public Transform AbilityContainer { get => _abilityContainer ?? Transform; set => _abilityContainer = value; }

    /// <summary>The visible parts that <see cref="Hide"/> switches off (template data).</summary>
    public List<GameObject> BodyParts => _bodyParts;

    public override bool SetState(UnitStateType type, bool value, bool force)
    {
        if (!force && !IsStateAvailable(type))
            return false;
        return base.SetState(type, value, force);
    }

    public override bool CanSetState(UnitStateType type) => IsStateAvailable(type);

    public override void Hide()
    {
        foreach (var part in _bodyParts)
            part.SetActive(false);
        SetDamageHandling(false);
    }

    public override void Show()
    {
        foreach (var part in _bodyParts)
            part.SetActive(true);
        SetDamageHandling(true);
    }

    /// <summary>An action wall's request; no unit kind acts on it.</summary>
    public virtual void DoAction(ActionsType action)
    {
    }

    /// <summary>With <paramref name="overide"/> the push replaces the velocity, else its x and y are added.</summary>
    public override void Push(Vector3 pushPower, bool overide)
    {
        var body = Rigidbody;
        if (body is null)
            return;
        body.Velocity = overide ? pushPower : body.Velocity + new Vector3(pushPower.X, pushPower.Y, 0f);
        OnGetPushEvent?.Invoke(body.Velocity);
    }

    /// <summary>Stuns the unit for game-time seconds, replacing a running stun; refused when it may not be stunned.</summary>
    public void SetStun(float seconds)
    {
        StopRoutine(_stunCoroutine);
        _stunCoroutine = null;
        if (SetState(UnitStateType.IsStunned, true, false))
            _stunCoroutine = StartRoutine(EndStun(seconds));
    }

    /// <summary>Lets the unit start its appearance; kinds play their appear animations.</summary>
    public virtual void Spawn(bool grounded)
    {
    }

    private IEnumerator EndStun(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _stunCoroutine = null;
        SetState(UnitStateType.IsStunned, false, false);
    }

    private void SetDamageHandling(bool on)
    {
        foreach (var trigger in GetComponentsInChildren<DamageModuleHandlerTrigger>(true))
        {
            trigger.Enabled = on;
            if (trigger.GetComponent<Collider>() is { } hitBox)
                hitBox.Enabled = on;
        }
    }
}
