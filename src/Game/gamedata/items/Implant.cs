namespace Duskwater.Ironvale.Static;

/// <summary>An implant row: the one stat modifier it gives.</summary>
public sealed class Implant : Item
{
    public Stat Stat = new();
}
