namespace Duskwater.Engine;

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is on.</summary>
    If,

    /// <summary>The bool or trigger is off.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A test of one parameter against a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way from one state to another. It is taken when all its conditions hold and, with an exit time, once
/// the source state has played that share of its length (for a looping state: that share of any loop;
/// a state that does not loop also waits at its end for the conditions). A transition with neither
/// conditions nor an exit time is never taken. Over <see cref="Duration"/> seconds the two states blend.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Share of the source state's length (normalised time) at which the transition may start.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds of blending from the source state into the destination.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state that is already current.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorStateTransition ExitAt(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Over(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}
