namespace Duskwater.Engine;

/// <summary>One state machine of a controller. Its first state is the default unless another is set.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorStateTransition> _anyState = [];
    private AnimatorState? _defaultState;

    internal AnimatorControllerLayer(string name, float weight, bool ikPass)
    {
        Name = name;
        DefaultWeight = weight;
        IkPass = ikPass;
    }

    public string Name { get; }

    public float DefaultWeight { get; }

    /// <summary>When set, the animator runs an inverse-kinematics pass for this layer each update.</summary>
    public bool IkPass { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tried from whatever state is current, before the current state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    public AnimatorState? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set => _defaultState = value;
    }

    /// <summary>Adds a state playing a clip (null: an empty state that animates nothing).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindState(name) is not null)
            throw new ArgumentException($"State '{name}' already exists in layer '{Name}'.", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        return state;
    }

    // A loop, not a search with a lambda: every animation a unit plays looks its state up.
    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
            if (state.Name == name)
                return state;
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }
}
