namespace Duskwater.Ironvale.Static;

/// <summary>A level whose exit offers a checkpoint, and its price.</summary>
public sealed class StageLevelCheckpoint
{
    public string Stage = "";
    public int Level;
    public CurrencyContainer Cost = new(ProfilerWalletCurrencyType.Gold, 0);
}
