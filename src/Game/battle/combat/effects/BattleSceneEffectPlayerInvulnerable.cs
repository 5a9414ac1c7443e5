namespace Duskwater.Ironvale;

/// <summary>Makes its owner invincible for <c>Duration</c> ticks; a second application runs the full count again.</summary>
public class BattleSceneEffectPlayerInvulnerable : BattleSceneEffect
{
    private BattleSceneEffectModuleTimer? _timer;
    private float _duration;
    private bool _applied;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    protected override void OnSetAttribute() => _duration = FloatAttribute(AttributeType.Duration);

    protected override void OnInitialize()
    {
        _applied = false;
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
        _applied = true;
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
        // A newcomer dropped in favour of a running twin never made the unit invincible.
        if (_applied)
            owner.SetState(UnitStateType.IsInvincible, false, true);
        _applied = false;
        owner.RemoveEffect(this);
    }
}
