namespace Duskwater.Ironvale.Dto;

/// <summary>
/// A saved trigger of the "sdt" file; every trigger is stored as the record of its kind with its type
/// name. <see cref="ShopPackId"/> is always written empty and never read.
/// </summary>
public class ShopTrigger
{
    public string? Id;
    public string? ShopPackId;
    public bool IsCompleted;

    public ShopTrigger()
    {
    }

    protected ShopTrigger(Core.ShopTrigger trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        Id = trigger.Id;
        IsCompleted = trigger.IsCompleted;
    }

    /// <summary>The live trigger of this record's kind; none for a bare record.</summary>
    public virtual Core.ShopTrigger? ToCore() => null;
}
