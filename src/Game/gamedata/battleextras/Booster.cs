namespace Duskwater.Ironvale.Static;

/// <summary>The abilities the booster offers at the start of a level.</summary>
public sealed class Booster
{
    public string Id = "";
    public List<string> Abilities = [];
}
