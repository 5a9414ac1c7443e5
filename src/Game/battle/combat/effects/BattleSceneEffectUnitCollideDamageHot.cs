namespace Duskwater.Ironvale;

/// <summary>The pause after a contact hit: while it lasts (<c>Duration</c> ticks) its unit takes no contact damage of the same pause.</summary>
public class BattleSceneEffectUnitCollideDamageHot : BattleSceneEffect
{
    private BattleSceneEffectModuleTimer? _timer;
    private float _duration;
    private BattleSceneEntity? _target;
    private Action? _end;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    public override void SetTarget(DamageModuleHandlerTrigger? target) => _target = target?.Owner;

    protected override void OnSetAttribute() => _duration = FloatAttribute(AttributeType.Duration);

    protected override void OnInitialize()
    {
        if (IsGone(_target))
        {
            Remove();
            return;
        }
        _target!.AddEffect(this, true);
        if (IsDestroyed || _timer is null)
            return;
        _timer.SetAttribute(_duration);
        _timer.SubsribeTimeEnd(_end ??= () => Remove(true));
        _timer.Initialize();
    }

    public override bool Refresh()
    {
        _timer?.Refresh();
        return true;
    }

    protected override void OnRemove()
    {
        if (_target is { } target && IsAlive(target))
            target.RemoveEffect(this);
        _timer?.Stop();
        _target = null;
    }
}
