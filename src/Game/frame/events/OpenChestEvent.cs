/*
 * Carries the chest only; what it gave is not part of the message.
 */
namespace Duskwater.Ironvale;

/// <summary>A chest was opened.</summary>
public readonly struct OpenChestEvent
{
    public readonly Static.Chest Chest;

    public OpenChestEvent(Static.Chest chest)
    {
        Chest = chest;
    }
}
