/*
 * Attaches itself to its owner and lets the owner's jump events drive a timer. A jump start arms
 * the timer, its ticks go through Execute, and the jump end stops it. Update keeps the position on
 * the owner's ability container, so each drop appears where the toad is at that moment. The
 * movement module has to be found in OnSetOwner before Subscribe runs; without one, no jump is
 * heard.
 */
namespace Duskwater.Ironvale;

/// <summary>Rides on a toad and, while it is in the air, drops its effect every <c>Duration</c> seconds.</summary>
public class BattleSceneEffectToadJumpAttack : BattleSceneEffect
{
    public const int MaxDrops = 99;

    private BattleSceneEffectModuleTimer? _timer;
    private float _time;
    private Static.Effect? _effect;
    private BattleSceneUnitModuleMovement? _moduleMove;
    private Action<Graph>? _onJumpStart;
    private Action? _onJumpEnd;

    /// <summary>The drop timer (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    public override void Execute()
    {
        if (Owner is { } owner && _effect is not null)
            EffectsFactory?.InstantEffect(owner, _effect, Transform.Position);
    }

    public override void Tick() => Execute();

    protected override void Update()
    {
        if (Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.AbilityContainer.Position;
    }

    protected override void OnSetAttribute()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        _time = FloatAttribute(AttributeType.Duration);
    }

    protected override void OnSetOwner() => _moduleMove = Owner?.GetModule<BattleSceneUnitModuleMovement>(false, false);

    protected override void Subscribe()
    {
        if (_moduleMove is null)
            return;
        // The delegates are created once and kept, so UnSubscribe takes off the same ones added
        // here.
        _moduleMove.OnJumpStart += _onJumpStart ??= OnJumpStart;
        _moduleMove.OnJumpEnd += _onJumpEnd ??= OnJumpEnd;
    }

    protected override void UnSubscribe()
    {
        if (_moduleMove is null || !IsAlive(_moduleMove))
            return;
        _moduleMove.OnJumpStart -= _onJumpStart;
        _moduleMove.OnJumpEnd -= _onJumpEnd;
    }

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    public void OnJumpStart(Graph cell)
    {
        if (IsDestroyed || _timer is null)
            return;
        // Stopped before it is set up again, so a run left from an earlier jump does not go on
        // under the new values.
        _timer.Stop();
        _timer.SetAttribute(MaxDrops);
        _timer.SetTick(_time);
        _timer.Initialize();
    }

    public void OnJumpEnd() => _timer?.Stop();

    protected override void OnRemove()
    {
        // Covers removal in mid-air, when no jump end has stopped the timer.
        _timer?.Stop();
        Owner?.RemoveEffect(this);
    }
}
