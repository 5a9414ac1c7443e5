/*
 * Checks the purchase reward popup on an EconomyRig with shipped content. Show opens the popup
 * through the profile's window service with a close action that counts its runs in _closed. The
 * tests then close it from inside or outside, or show it twice, and compare that count with the
 * tiles and the window state.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The purchase reward popup: its tiles, its self-close, and a close action that runs at most once.</summary>
public sealed class RewardPopupTests : IDisposable
{
    private readonly EconomyRig _rig = new(shippedContent: true);
    private int _closed;

    public RewardPopupTests() => _rig.Profile.T.Step();

    public void Dispose() => _rig.Dispose();

    private static WindowManager Windows => WindowManager.Instance!;

    private WindowShopReward Show(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, int energy)
    {
        _rig.Context.Windows.ShowShopReward(items, currencies, [], energy, () => _closed++);
        // The popup may already have closed itself during the call above, so when Get finds none
        // the window is taken from the manager's whole list.
        return Windows.Get<WindowShopReward>() ?? Windows.Windows.OfType<WindowShopReward>().Single();
    }

    [Fact]
    public void OnlyUnknownItems_AndNoEnergy_CloseAtOnce_RunningTheCloseActionOnce()
    {
        Show([new("item_unknown", 3)], [], 0);

        Assert.True(Windows.IsClosed<WindowShopReward>());
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void EnergyAlone_ShowsOneEnergyTile_AndStaysOpen()
    {
        var window = Show([], [], 5);

        var tile = Assert.Single(window.Tiles);
        Assert.Equal("5", tile.Amount);
        Assert.True(Windows.IsOpen<WindowShopReward>());
        Assert.Equal(0, _closed);
    }

    [Fact]
    public void TwoQuickShows_LeaveOnlyTheSecondRewardsTiles_AndTheFirstActionIsDropped()
    {
        Show([new("item_weapon_pistol", 2)], [new(ProfilerWalletCurrencyType.Gold, 10)], 0);
        // Both shows pass the same counter, so a final count of 1 rather than 2 proves that the
        // first action was dropped.
        var window = Show([], [new(ProfilerWalletCurrencyType.Crystals, 7)], 0);
        _rig.Profile.T.Step();

        Assert.Equal(["7"], window.Tiles.Select(t => t.Amount));
        window.Close();
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void ACloseFromOutside_DropsTheActionWithoutRunningIt()
    {
        var window = Show([], [new(ProfilerWalletCurrencyType.Gold, 10)], 0);

        Windows.Close<WindowShopReward>(false, true);
        // Closing again from inside must not run the action late either, since the outside close
        // has discarded it.
        window.Close();

        Assert.Equal(0, _closed);
    }

    [Fact]
    public void Appear_PopsOnRealTime_EvenWithTheGamePaused()
    {
        _rig.Profile.T.Host.FrameSeconds = 0.02f;
        var window = Show([], [new(ProfilerWalletCurrencyType.Gold, 10)], 0);
        Assert.Equal(0.8f, window.Frame.Transform.LocalScale.X, 3);
        // Stops game time, so the scale can move only on real time: from 0.8 at the start to above
        // 1.05 after 0.2 s, then to 1 after 0.5 s.
        _rig.Profile.T.Runtime.Clock.TimeScale = 0f;

        _rig.Profile.T.Advance(0.2, realTime: true);
        var peak = window.Frame.Transform.LocalScale.X;
        _rig.Profile.T.Advance(0.3, realTime: true);

        Assert.True(peak > 1.05f, "popped past its size: " + peak);
        Assert.Equal(1f, window.Frame.Transform.LocalScale.X, 3);
        _rig.Profile.T.Runtime.Clock.TimeScale = 1f;
    }
}
