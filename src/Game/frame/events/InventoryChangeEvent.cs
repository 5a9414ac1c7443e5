namespace Duskwater.Ironvale;

/// <summary>Items were added, removed, worn, taken off, upgraded, or their cards changed.</summary>
public readonly struct InventoryChangeEvent
{
}
