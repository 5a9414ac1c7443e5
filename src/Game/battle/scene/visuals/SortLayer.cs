using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Keeps every mesh renderer under its object on one sorting layer and order (set each frame, so late children follow).</summary>
public sealed class SortLayer : Component
{
    public string SortLayered = "";
    public int OrderInLayered;

    protected override void Update()
    {
        if (string.IsNullOrEmpty(SortLayered))
            return;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            renderer.SortingLayerName = SortLayered;
            renderer.SortingOrder = OrderInLayered;
        }
    }
}
