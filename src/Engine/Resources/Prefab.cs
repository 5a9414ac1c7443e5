namespace Duskwater.Engine;

/// <summary>An object template: a builder that makes a fresh object tree on each instantiation.</summary>
public sealed class Prefab(string name, Func<GameRuntime, Transform?, GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(GameRuntime runtime, Transform? parent) => build(runtime, parent);
}
