using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The settings table; the game reads its first row.</summary>
public sealed class SettingsProvider : Component
{
    public const int TargetFrameRate = 999;

    public List<Static.Settings> ItemList = [];

    public static SettingsProvider Instance => GameContext.Current.Providers.SettingsProvider;

    /// <summary>The first row. An empty table has no settings and is an error.</summary>
    public Static.Settings Settings =>
        ItemList.Count > 0 ? ItemList[0] : throw new InvalidOperationException("The settings table has no row.");

    public Static.Settings? GetItem(string? id) => ItemList.Find(s => s.Id == id);

    /// <summary>
    /// Applies the engine settings of the stored table, once per process, when the providers are
    /// loaded; a later refresh does not apply them again.
    /// </summary>
    public void ApplySettings()
    {
        // Uncapped: the host's display sync limits the rate, as on the phones the game began on.
        Runtime.App.TargetFrameRate = TargetFrameRate;
        if (ItemList.Count > 0)
            Runtime.Physics.Gravity *= Settings.GravityScale;
    }

    /// <summary>Reads the Settings sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Settings>();
        foreach (var row in source.GetSheet(BalanceSheet.Settings).Rows)
        {
            var item = new Static.Settings();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((SettingsProvideVariablesType)k)
                {
                    case SettingsProvideVariablesType.Id: item.Id = row.Text(k); break;
                    case SettingsProvideVariablesType.AccountVersion: item.AccountVersion = row.Int(k); break;
                    case SettingsProvideVariablesType.GravityScale: item.GravityScale = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.PlayerGravityScale: item.PlayerGravityScale = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.StartMoney: item.StartMoney = row.Int(k); break;
                    case SettingsProvideVariablesType.AxisXMove: item.AxisXMove = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.AxisYMove: item.AxisYMove = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.AxisYStairMove: item.AxisYStairMove = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.AxisYStairStartMove: item.AxisYStairStartMove = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.AxisXStairEndMove: item.AxisXStairEndMove = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.AxisXStartSlideWall: item.AxisXStartSlideWall = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.AxisXStartReflectJump: item.AxisXStartReflectJump = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.AxisYStartReflectJump: item.AxisYStartReflectJump = row.BroadFloat(k); break;
                    case SettingsProvideVariablesType.MaxEnergy: item.EnergyMax = row.BroadInt(k); break;
                    case SettingsProvideVariablesType.EnergyRegainAmount: item.EnergyRegainAmount = row.BroadInt(k); break;
                    case SettingsProvideVariablesType.EnergyRegainTimeCost: item.EnergyRegainTimeCost = row.BroadInt(k); break;
                    case SettingsProvideVariablesType.EnergyGameCost: item.EnergyGameCost = row.BroadInt(k); break;
                    case SettingsProvideVariablesType.ResurrectCost: item.ResurrectCoast = row.BroadInt(k); break;
                    case SettingsProvideVariablesType.CrystalGoldExchangeCost: item.CrystalGoldExchangeCost = row.BroadInt(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
