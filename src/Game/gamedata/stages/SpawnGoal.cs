namespace Duskwater.Ironvale.Static;

/// <summary>Kills of one unit that a wave needs.</summary>
public sealed class SpawnGoal
{
    public string Id = "";
    public int Amount;

    public SpawnGoal(string id, int amount)
    {
        Id = id;
        Amount = amount;
    }
}
