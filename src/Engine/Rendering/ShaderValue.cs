using System.Numerics;

namespace Duskwater.Engine;

/// <summary>A uniform value of a material: a float (in X) or a four-component vector.</summary>
public readonly record struct ShaderValue(Vector4 Value, bool IsVector);
