using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A timed mark on one unit that hurts it only when a contact executes it: <c>Damage</c> per
/// contact for <c>Duration</c> ticks. A second application replaces the running one.
/// </summary>
public class BattleSceneEffectTargetDamageHot : BattleSceneEffectTarget
{
    private static readonly Color _textColor = new(1f, 1f, 0f);

    private BattleSceneEffectModuleTimer? _timer;
    private float _damage;
    private float _duration;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _duration = FloatAttribute(AttributeType.Duration);
    }

    protected override void OnInitialize()
    {
        if (_target is null)
            return;
        BeginHot(_timer, _duration);
    }

    public override void Execute()
    {
        if (_target is not { } target || !IsAlive(target))
        {
            Remove();
            return;
        }
        target.TakeDamage((int)_damage, false);
        ShowText(target.GameObject, _damage.ToString(CultureInfo.InvariantCulture), _textColor, 90f, 0f, true);
    }

    protected override void Update() => FollowHotTarget();

    protected override void OnRemove() => EndHot();
}
