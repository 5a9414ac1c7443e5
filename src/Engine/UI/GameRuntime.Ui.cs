using Duskwater.Engine.UI;

namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private UiSystem? _ui;

    /// <summary>The canvases, their drawing and the event system; created with the first UI object.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);

    /// <summary>A child came, went, moved in sibling order or turned on or off under <paramref name="parent"/>.</summary>
    internal void OnChildrenChanged(Transform parent) => _ui?.ChildrenChanged(parent);

    /// <summary><paramref name="child"/> moved from <paramref name="oldParent"/> to its current parent.</summary>
    internal void OnParentChanged(Transform child, Transform? oldParent) => _ui?.ParentChanged(child, oldParent);
}
