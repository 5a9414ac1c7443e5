namespace Duskwater.Engine;

/// <summary>
/// What an animator plays: parameters and layers of states with transitions. A description, built once
/// (usually in code beside the rig) and shared by every animator that uses it; animators keep their own
/// parameter values and current states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorControllerLayer> _layers = [];

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Layers in evaluation order; later layers override earlier ones by their weight.</summary>
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_parameters.Any(p => p.Name == name))
            throw new ArgumentException($"Parameter '{name}' is already defined in controller '{Name}'.", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>The parameter of that name, or null. Called for every parameter write, so it allocates nothing.</summary>
    public AnimatorParameter? FindParameter(string name)
    {
        var i = ParameterIndex(name);
        return i < 0 ? null : _parameters[i];
    }

    /// <summary>
    /// The place of a parameter in <see cref="Parameters"/> (which only grows, so places stay), or -1.
    /// Callers mostly pass the very string the parameter was made with, so that is tried first.
    /// </summary>
    internal int ParameterIndex(string name)
    {
        for (var i = 0; i < _parameters.Count; i++)
            if (ReferenceEquals(_parameters[i].Name, name))
                return i;
        for (var i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name)
                return i;
        return -1;
    }

    /// <summary>Adds a layer. The first layer always has weight 1; <paramref name="ikPass"/> runs an inverse-kinematics pass after it.</summary>
    public AnimatorControllerLayer AddLayer(string name, float weight = 1f, bool ikPass = false)
    {
        var layer = new AnimatorControllerLayer(name, _layers.Count == 0 ? 1f : weight, ikPass);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Every clip of every state, once each.</summary>
    public IEnumerable<AnimationClip> Clips() =>
        _layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct();
}
