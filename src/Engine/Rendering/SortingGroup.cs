namespace Duskwater.Engine;

/// <summary>
/// Makes every renderer on its object and below sort as one item, by this group's layer and order;
/// inside the group they sort among themselves as usual. Groups nest.
/// </summary>
public sealed class SortingGroup : Component
{
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }
}
