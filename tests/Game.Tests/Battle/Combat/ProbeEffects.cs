
namespace Duskwater.Ironvale.Tests.Battle.Combat;

/// <summary>An effect that writes down what reaches it and hears the seconds tick.</summary>
internal class ProbeEffect : BattleSceneEffect
{
    public List<string> Calls { get; } = [];

    public int Attributes { get; private set; }

    public int Removes { get; private set; }

    public int SecondsHeard { get; private set; }

    public List<float> TickTimes { get; } = [];

    public List<string> Executed { get; } = [];

    public float ReadValue { get; private set; }

    public BattleSceneEffectModuleTimer? Timer => GetComponent<BattleSceneEffectModuleTimer>();

    public override void SetTarget(DamageModuleHandlerTrigger? target) => Calls.Add("target " + (target is null ? "none" : target.Name));

    public override void SetStartPlace(System.Numerics.Vector3 place) => Calls.Add("start place");

    public override void Tick() => TickTimes.Add((float)Runtime.Clock.Time);

    public override void Execute() => Executed.Add("wall");

    public override void Execute(BattleSceneEntity? entity) => Executed.Add(entity is null ? "nobody" : entity.Name);

    protected override void OnSetOwner() => Calls.Add("owner");

    protected override void OnSetAttribute()
    {
        Attributes++;
        ReadValue = FloatAttribute(AttributeType.Duration);
        Calls.Add("attribute");
    }

    protected override void Subscribe()
    {
        Calls.Add("subscribe");
        Listen<SecondsTickEvent>(_ => SecondsHeard++);
    }

    protected override void OnInitialize() => Calls.Add("initialize");

    protected override void OnRemove() => Removes++;
}

/// <summary>
/// A timed effect on one unit: raises its MoveSpeed by 1 while it runs, for its Duration in ticks,
/// renewing itself or letting a newcomer replace it.
/// </summary>
internal sealed class ProbeHotEffect : BattleSceneEffectTarget
{
    public static bool Renews { get; set; }

    public int Ticks { get; private set; }

    private float _duration;

    public BattleSceneEffectModuleTimer Timer => GetComponent<BattleSceneEffectModuleTimer>()!;

    public override bool Refresh() => Renews && RenewHot(Timer);

    public override void Tick() => Ticks++;

    protected override void OnSetAttribute() => _duration = FloatAttribute(AttributeType.Duration);

    protected override void OnInitialize()
    {
        Ticks = 0;
        if (BeginHot(Timer, _duration))
            TargetUnit!.AddStat(StatType.MoveSpeed, 1f);
    }

    protected override void Update() => FollowHotTarget();

    protected override void OnRemove()
    {
        if (TargetUnit is { } unit && unit.Effects.Contains(this))
            unit.AddStat(StatType.MoveSpeed, -1f);
        EndHot();
    }
}

/// <summary>An effect that registers on its owner and renews itself or not, as the test says.</summary>
internal sealed class OwnerProbeEffect : BattleSceneEffect
{
    public static bool Renews { get; set; }

    public int Renewals { get; private set; }

    public override bool Refresh()
    {
        if (Renews)
            Renewals++;
        return Renews;
    }

    protected override void OnInitialize()
    {
        Renewals = 0;
        Owner!.AddEffect(this, true);
    }

    protected override void OnRemove() => Owner?.RemoveEffect(this);
}

/// <summary>Tests that set the probes' static switches run one at a time.</summary>
internal static class ProbeEffectSwitches
{
    public const string Name = "Probe effect switches";
}
