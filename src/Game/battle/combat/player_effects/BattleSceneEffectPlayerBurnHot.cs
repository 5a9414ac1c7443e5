using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The burn on one enemy: every tick a share (<c>Damage</c>) of its maximum health, by its kind,
/// for <c>Duration</c> ticks and the last one. A new burn on it renews the count.
/// </summary>
public class BattleSceneEffectPlayerBurnHot : BattleSceneEffect
{
    /// <summary>Written when the burn is started on nothing.</summary>
    public const string NullTargetLog = "ERROR ON APPLY BURN ON NULL TARGET";

    private BattleSceneEffectModuleTimer? _timer;
    private GameObject? _effect;
    private BattleSceneEntity? _target;
    private float _damage;
    private float _duration;
    private UnitTypeDamage _kinds = new(1f, 1f, 1f);
    private Vector3 _effectScale = Vector3.One;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The flames, sized to the body they burn on (template data).</summary>
    public GameObject? Flames
    {
        get => _effect;
        set
        {
            _effect = value;
            _effectScale = value?.Transform.LocalScale ?? Vector3.One;
        }
    }

    public BattleSceneEntity? Target => _target;

    public override void SetTarget(DamageModuleHandlerTrigger? target)
    {
        _target = target is not null && IsAlive(target) ? target.Owner : null;
        if (_target is null)
        {
            Remove();
            return;
        }
        // From the template's size each time: a pooled burn must not grow with every body.
        if (_effect is not null)
            _effect.Transform.LocalScale = _effectScale * _target.ScaleFactor;
    }

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _duration = FloatAttribute(AttributeType.Duration);
        _kinds = ReadUnitTypeDamage();
    }

    protected override void OnInitialize()
    {
        if (_target is null || !IsAlive(_target))
        {
            Log.Error(NullTargetLog);
            Remove();
            return;
        }
        _target.AddEffect(this, true);
        if (IsDestroyed || _timer is null)
            return;
        _timer.SetAttribute(_duration);
        _timer.SubsribeTimeEnd(Remove);
        _timer.Initialize();
    }

    public override bool Refresh()
    {
        _timer?.Refresh();
        return true;
    }

    public override void Tick() => Execute();

    public override void Execute()
    {
        if (_target is not BattleSceneUnit unit || !IsAlive(unit))
        {
            Remove();
            return;
        }
        PlayerHotDamage.Deal(unit, _damage, _kinds, unit.GameObject, Color.Red);
    }

    protected override void Update()
    {
        if (IsDestroyed)
            return;
        if (IsGone(_target))
        {
            Remove();
            return;
        }
        Transform.Position = _target!.Position - Vector3.UnitZ;
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        if (_target is not null && IsAlive(_target))
            _target.RemoveEffect(this);
    }
}
