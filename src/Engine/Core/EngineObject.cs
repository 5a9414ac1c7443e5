using System.Diagnostics.CodeAnalysis;

namespace Duskwater.Engine;

/// <summary>
/// Common base of scene objects and components. A destroyed object stays a valid C# reference,
/// so code that keeps references must test <see cref="IsAlive"/> rather than compare with null.
/// </summary>
public abstract class EngineObject
{
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (immediately or at the end of a frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Null and destroyed objects are both "gone".</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => Name;
}
