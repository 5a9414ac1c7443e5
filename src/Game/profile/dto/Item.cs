namespace Duskwater.Ironvale.Dto;

/// <summary>A saved item: its table id, level, cards and state. Worn items are saved as the record of their kind.</summary>
public class Item
{
    public string? Id;
    public int Level;
    public int Cards;
    public ItemStateType State;

    public Item()
    {
    }

    public Item(Core.Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Id = item.StaticItem.Id;
        Level = item.Level;
        Cards = item.Cards;
        State = item.State;
    }
}
