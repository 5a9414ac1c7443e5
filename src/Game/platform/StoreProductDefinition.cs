namespace Duskwater.Ironvale;

/// <summary>A product the game asks the store for: its id, its kind, and its id in each store by store name.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductType Type, IReadOnlyDictionary<string, string> StoreIds);
