namespace Duskwater.Engine;

/// <summary>Base of everything a camera draws. Enabled renderers on active objects are drawn.</summary>
public abstract class Renderer : Component
{
    /// <summary>Sorting layer name for sprites and transparent items; "Default" when unset.</summary>
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
