namespace Duskwater.Ironvale;

/// <summary>The battle windows' connections in the game: a crystal shortfall goes to the shop's crystal exchange.</summary>
public sealed class BattleWindowConnections : IBattleWindowConnections
{
    public bool IsExchangeOpen => WindowManager.Instance?.IsOpen<WindowExchangeCrystals>() == true;

    public void ShowExchangeCrystals(int needCrystals, Action onBuy) => ShopWindows.ShowExchangeCrystals(needCrystals, onBuy);
}
