namespace Duskwater.Ironvale.Static;

/// <summary>An amount of one item by its id; in rewards the amount is a number of cards.</summary>
public sealed class ItemContainer
{
    public string Name = "";
    public int Amount;

    public ItemContainer()
    {
    }

    public ItemContainer(string name, int amount)
    {
        Name = name;
        Amount = amount;
    }
}
