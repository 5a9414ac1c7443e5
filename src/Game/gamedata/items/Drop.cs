namespace Duskwater.Ironvale.Static;

/// <summary>A kind of loot that a killed enemy can leave on the battlefield.</summary>
public sealed class Drop
{
    public string Id = "";

    /// <summary>The name of the drop's object template.</summary>
    public string Model = "";

    public DropType Type;
    public int MaxAmount;

    /// <summary>The effect put on the player when it is picked up.</summary>
    public string Effect = "";

    /// <summary>Chance per kill, in percent.</summary>
    public float Chance;

    /// <summary>The drop flies to the player at once.</summary>
    public bool InProgress;
}
