namespace Duskwater.Ironvale;

/// <summary>What the battle windows open outside themselves; tests replace it.</summary>
public interface IBattleWindowConnections
{
    /// <summary>A currency exchange is up: the resurrection countdown stands still meanwhile.</summary>
    bool IsExchangeOpen { get; }

    /// <summary>Offers the crystals a purchase lacks; <paramref name="onBuy"/> runs once the exchange has brought them.</summary>
    void ShowExchangeCrystals(int needCrystals, Action onBuy);

    /// <summary>Offers the gold a purchase lacks for crystals; <paramref name="onBuy"/> runs once the exchange is done.</summary>
    void ShowExchangeGold(long needGold, Action onBuy);
}
