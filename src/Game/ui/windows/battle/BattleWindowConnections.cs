namespace Duskwater.Ironvale;

/// <summary>The battle windows' connections in the game: a shortfall goes to the shop's crystal or gold exchange.</summary>
public sealed class BattleWindowConnections : IBattleWindowConnections
{
    public bool IsExchangeOpen => WindowManager.Instance is { } windows && (windows.IsOpen<WindowExchangeCrystals>() || windows.IsOpen<WindowExchangeGold>());

    public void ShowExchangeCrystals(int needCrystals, Action onBuy) => ShopWindows.ShowExchangeCrystals(needCrystals, onBuy);

    public void ShowExchangeGold(long needGold, Action onBuy) => ShopWindows.ShowExchangeGold(needGold, onBuy);
}
