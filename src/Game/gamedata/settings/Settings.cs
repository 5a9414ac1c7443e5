namespace Duskwater.Ironvale.Static;

/// <summary>
/// The global tuning of the game: energy, resurrection price, gravity, joystick thresholds, chest
/// prices, the exchange rate and display switches. The fields without a sheet column keep these
/// defaults. Only the developer panel changes a live record.
/// </summary>
public sealed class Settings
{
    public string Id = "";
    public int AccountVersion;
    public int EnergyMax = 20;
    public int EnergyRegainAmount = 5;
    public int EnergyRegainTimeCost = 30;
    public int EnergyGameCost = 20;
    public int ResurrectCoast;
    public float GravityScale;
    public float PlayerGravityScale;
    public float StartMoney;
    public float AxisXMove;
    public float AxisYMove;
    public float AxisYStairMove;
    public float AxisYStairStartMove;
    public float AxisXStairEndMove;
    public float AxisXStartReflectJump;
    public float AxisYStartReflectJump;
    public float AxisXStartSlideWall;
    public int FpsLimit5 = 45;
    public int MaxCoinsOnField = 10;
    public float ChestSaleSecondBuy = 0.9f;
    public int ChestKeysPrice = 1;
    public int CrystalGoldExchangeCost = 4;
    public bool PlayerShow1 = true;
    public bool ShowBattleText = true;
    public bool ShowJoystick = true;
    public bool ShowUi = true;
    public bool ShowFPS = true;
    public bool ShowArrows = true;
    public bool DecoarationShow = true;
    public bool OutlineOn = true;
}
