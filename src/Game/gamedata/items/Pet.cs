namespace Duskwater.Ironvale.Static;

/// <summary>A pet row: the unit row the pet appears as.</summary>
public sealed class Pet : Item
{
    public string Unit = "";
}
