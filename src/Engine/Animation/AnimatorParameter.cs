namespace Duskwater.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it turns off again.</summary>
    Trigger,
}

/// <summary>A parameter of a controller; bools and triggers count a default above 0 as on.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
