namespace Duskwater.Ironvale;

/// <summary>What the game answers the store about a bought product.</summary>
public enum StorePurchaseProcessingResult
{
    /// <summary>Granted: the store confirms the purchase and forgets it.</summary>
    Complete = 0,

    /// <summary>Not granted yet: the store keeps the purchase and hands it over again.</summary>
    Pending = 1,
}
