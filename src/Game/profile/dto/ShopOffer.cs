namespace Duskwater.Ironvale.Dto;

/// <summary>A saved offer of the "sdo" file.</summary>
public class ShopOffer
{
    public string? Id;
    public long Date;
    public bool IsCompleted;
    public bool Seen;
    public bool IsBought;

    public ShopOffer()
    {
    }

    public ShopOffer(Core.ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Id = offer.Id;
        Date = offer.Date;
        IsCompleted = offer.IsCompleted;
        Seen = offer.IsSeen;
        IsBought = offer.IsBought;
    }

    /// <summary>The live offer of this record's kind, all fields copied.</summary>
    public virtual Core.ShopOffer ToCore() => new(this);
}
