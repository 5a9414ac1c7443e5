namespace Duskwater.Ironvale;

/// <summary>Makes its owner invincible for <c>Duration</c> ticks; a second application runs the full count again.</summary>
public class BattleSceneEffectPlayerInvulnerable : BattleSceneEffect
{
    private BattleSceneEffectModuleTimer? _timer;
    private float _duration;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    protected override void OnSetAttribute() => _duration = FloatAttribute(AttributeType.Duration);

    protected override void OnInitialize()
    {
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        if (_timer is not null)
        {
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
        owner.SetState(UnitStateType.IsInvincible, true, true);
    }

    public override bool Refresh()
    {
        _timer?.Refresh();
        return true;
    }

    protected override void Update()
    {
        if (!IsDestroyed && Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.CenterMass.Position;
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        if (Owner is not { } owner || !IsAlive(owner))
            return;
        owner.SetState(UnitStateType.IsInvincible, false, true);
        owner.RemoveEffect(this);
    }
}
