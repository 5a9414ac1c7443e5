namespace Duskwater.Ironvale.Static;

/// <summary>A unit a wave may spawn, with the chance in percent that it comes when its turn does.</summary>
public sealed class Spawn
{
    public string Id = "";
    public int Chance;

    public Spawn(string id, int chance)
    {
        Id = id;
        Chance = chance;
    }
}
