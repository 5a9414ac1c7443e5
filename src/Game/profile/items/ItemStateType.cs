namespace Duskwater.Ironvale;

/// <summary>Whether the player has an item yet: open once it has cards or a level.</summary>
public enum ItemStateType
{
    IsClosed = 0,
    IsOpen = 1,
}
