/*
 * Drives the ad-paid side of the daily reward window from tap to payout. The constructor starts
 * the shop, sets up the ad adapter and completes the first reward, which leaves the choice window
 * open. Each test then taps the ads button, lets real time pass so the answer can arrive, and
 * reads the calendar and the window. The window and the mediation share state only through the
 * adapter placed in the rig's context.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>The daily reward's extra side for a rewarded video, on the game's content and the simulated mediation.</summary>
public sealed class DailyRewardAdTests : IDisposable
{
    private readonly EconomyRig _rig = new(shippedContent: true);
    private readonly AdvertisementServiceAdapter _ads;
    private readonly SimulatedAdMediation _mediation;
    private readonly Core.DailyReward _calendar = new();

    public DailyRewardAdTests()
    {
        var t = _rig.Profile.T;
        _rig.StartShop();
        t.Host.FrameSeconds = 0.05f;
        t.Step();
        _ads = AdvertisementTemplate.Instantiate(t.Runtime, null)!;
        _mediation = _ads.GetComponent<SimulatedAdMediation>()!;
        _mediation.InstantAds = true;
        _ads.Tutorial = new TutorialController(() => GameContext.Of(t.Runtime).Player);
        _rig.Context.Advertisement = _ads;
        t.Step();
        _ads.Initialize(_rig.Player.Id);
        t.Step(3);
        _calendar.CompleteReward(DailyRewardProvider.Instance.ItemList[0], true);
        // The window's canvas takes its scale on the next frame; a finger can only tap what is drawn.
        t.Step();
    }

    public void Dispose() => _rig.Dispose();

    private WindowDailyRewardTake? Window => WindowManager.Instance!.Get<WindowDailyRewardTake>();

    /// <summary>
    /// Stays at -1 until a side is taken, then holds the index of the reward, here 0.
    /// </summary>
    private int Taken => _calendar.LastRewardTaken;

    [Fact]
    public void WatchedVideo_GrantsTheExtraSideOnce_AndClosesTheWindow()
    {
        _rig.Profile.T.Tap(Window!.AdsButton);
        _rig.Profile.T.Advance(4, realTime: true);

        Assert.Equal(0, Taken);
        Assert.Null(Window);
        // One event with this prefix, and the ads name below, together show that the plain reward
        // was not reported as well.
        Assert.Single(_rig.Analytics, e => e.StartsWith("daily_reward_0", StringComparison.Ordinal));
        Assert.Contains("daily_reward_0_ads", _rig.Analytics);
    }

    [Fact]
    public void VideoThatIsNotShown_GrantsNothing_AndLeavesTheWindowOpen()
    {
        _mediation.InstantAds = false;
        _mediation.FillRate = 0f;
        // The fill rate is already 0 when the unit expires, so no new video can replace it before
        // the tap.
        _mediation.Expire(_ads.Units.RewardedUnitId);
        _rig.Profile.T.Tap(Window!.AdsButton);
        _rig.Profile.T.Advance(20, realTime: true);

        Assert.Equal(-1, Taken);
        Assert.NotNull(Window);
        Assert.NotNull(WindowManager.Instance!.Get<WindowAlert>());
    }

    [Fact]
    public void WindowClosedBeforeTheAnswer_GrantsNothing()
    {
        _rig.Profile.T.Tap(Window!.AdsButton);
        // The close falls between the request and its answer, so the answer finds no open window
        // to pay.
        Window.Close();
        _rig.Profile.T.Advance(4, realTime: true);
        Assert.Equal(-1, Taken);
    }

    [Fact]
    public void RequestCancelledByANewerOne_OfTheSameSource_NeverPaysTheWindow()
    {
        var window = Window!;
        _rig.Profile.T.Tap(window.AdsButton);
        var other = new List<bool>();
        // The newer request takes over the source: its callback hears true once, while the window
        // stays open and unpaid.
        _ads.RequestRewardedVideo(AdSource.GetDailyRewardExtra, "", other.Add);
        _rig.Profile.T.Advance(4, realTime: true);

        Assert.Equal([true], other);
        Assert.Equal(-1, Taken);
        Assert.NotNull(Window);
    }
}
