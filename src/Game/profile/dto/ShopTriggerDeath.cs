/*
 * Carries a death trigger both ways: the constructor copies the live counts out, and ToCore builds
 * a live trigger from them.
 */
namespace Duskwater.Ironvale.Dto;

/// <summary>A saved trigger on deaths of the player's unit.</summary>
public sealed class ShopTriggerDeath : ShopTrigger
{
    public int RequiredDeathInRow;
    public int Deaths;

    public ShopTriggerDeath()
    {
    }

    public ShopTriggerDeath(Core.ShopTriggerDeath trigger)
        : base(trigger)
    {
        // The base constructor has already rejected null.
        RequiredDeathInRow = trigger.RequiredDeathInRow;
        Deaths = trigger.Deaths;
    }

    public override Core.ShopTrigger ToCore() => new Core.ShopTriggerDeath(this);
}
