namespace Duskwater.Ironvale;

/// <summary>The worm's sprint: more move speed for a while, and straight for the player at once.</summary>
public class BattleSceneEffectWormSpeedUp : BattleSceneEffect
{
    private BattleSceneEffectModuleTimer? _timer;
    private float _speed;
    private float _duration;
    private int _addedSpeed;
    private BattleSceneUnitModuleAiStateMachine? _moduleStateMachine;

    /// <summary>The duration timer (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    public int AddedSpeed => _addedSpeed;

    public override bool Refresh() => true;

    protected override void OnSetAttribute()
    {
        _speed = FloatAttribute(AttributeType.Speed);
        _duration = FloatAttribute(AttributeType.Duration);
    }

    protected override void OnInitialize()
    {
        _addedSpeed = 0;
        if (Owner is not { } owner)
            return;
        _moduleStateMachine = owner.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false);
        owner.AddEffect(this, true);
        // Refused because a sprint already runs: no second bonus and no second rush.
        if (IsDestroyed)
            return;
        _addedSpeed = (int)MathF.Round(owner.GetStat(StatType.MoveSpeed) * _speed, MidpointRounding.ToEven);
        owner.AddStat(StatType.MoveSpeed, _addedSpeed);
        if (_timer is not null)
        {
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
        if (_moduleStateMachine?.CurrentState is AiStateBossWorm worm)
            worm.MoveTarget(true);
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        Owner?.RemoveEffect(this);
        Owner?.AddStat(StatType.MoveSpeed, -_addedSpeed);
        _addedSpeed = 0;
    }
}
