namespace Duskwater.Engine;

/// <summary>
/// Makes every renderer on its object and below sort as one item, by this group's layer and order;
/// inside the group they sort among themselves as usual. Groups nest.
/// </summary>
public sealed class SortingGroup : Component
{
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    // Counted so that sorting skips the walk up the parents while no group is enabled.
    protected override void OnEnable() => Runtime.Rendering.SortingGroupEnabled(true);

    protected override void OnDisable() => Runtime.Rendering.SortingGroupEnabled(false);
}
