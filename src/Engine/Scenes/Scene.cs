namespace Duskwater.Engine;

/// <summary>A named set of root objects. Objects kept across loads live in the runtime's persistent scene.</summary>
public sealed class Scene
{
    // Constant-time removal: destroying thousands of roots at once stays linear.
    private readonly StableList<GameObject, RootSlot> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots.Items;

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        go.SetRootScene(this);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index) => _roots.Move(go, index);

    internal void DestroyAll()
    {
        foreach (var go in _roots.Items.ToArray())
            go.DestroyNow();
        _roots.Clear();
    }

    public override string ToString() => Name;

    private readonly struct RootSlot : ISlotField<GameObject>
    {
        public static ref int Of(GameObject go) => ref go.RootSlot;
    }
}
