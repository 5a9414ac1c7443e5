/*
 * Drives the home screen of a started game and reads back the texts it shows. Home brings a rig
 * past the agreement to the home view; the tests then change the profile, the clock or the system
 * language and compare the view's strings.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class HomeViewTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. Changes that have to be in place
    /// before the game starts, such as the language, go in beforeStart.
    /// </summary>
    private static (StartupRig Rig, HomeView View) Home(Action<GameRuntime>? beforeStart = null)
    {
        var rig = new StartupRig(beforeStart: beforeStart).Started();
        rig.AcceptAgreement();
        rig.AtHome();
        return (rig, rig.Runtime.FindObjectOfType<HomeView>()!);
    }

    [Fact]
    public void Home_ShowsTheProfile_AndAPlayButtonThatStaysOff()
    {
        var (rig, view) = Home();
        using var _ = rig;

        Assert.Equal("500", view.CurrencyText(ProfilerWalletCurrencyType.Gold));
        Assert.Equal("15", view.CurrencyText(ProfilerWalletCurrencyType.Crystals));
        Assert.Equal("Level 1", view.LevelText);
        Assert.Matches(@"^Experience 0 / \d+$", view.ExperienceText);
        Assert.Equal("20 / 20", view.EnergyText);
        Assert.Equal("MAX", view.EnergyTimerText);
        Assert.False(view.PlayButton.IsInteractable());
        Assert.Equal("Battle coming soon", view.PlayText);

        var clicks = 0;
        view.PlayButton.OnClick.AddListener(() => clicks++);
        rig.Tap(view.PlayButton);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Home_FollowsTheProfile_CurrencyExperienceAndTheEnergyCountdown()
    {
        var (rig, view) = Home();
        using var _ = rig;
        var player = rig.Player;

        player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 1250);
        player.AddExperience(30);
        Assert.True(player.Energy.RemoveEnergy(5));

        // The new profile's 500 gold plus the 1,250 added, shown with a thousands separator.
        Assert.Equal("1,750", view.CurrencyText(ProfilerWalletCurrencyType.Gold));
        Assert.StartsWith("Experience 30 / ", view.ExperienceText);
        Assert.Equal("15 / 20", view.EnergyText);
        Assert.Equal("+1  09:00", view.EnergyTimerText);

        // Moving the clock on by 61 seconds takes the countdown from 09:00 (540 seconds) to 479
        // seconds, which is 07:59.
        rig.Now += 61;
        rig.T.RunUntil(() => view.EnergyTimerText == "+1  07:59", "the countdown follows the clock", 10);
    }

    [Fact]
    public void Home_InRussian_SaysSo()
    {
        var (rig, view) = Home(r => r.App.SystemLanguage = SystemLanguage.Russian);
        using var _ = rig;

        Assert.Equal("Битва скоро будет", view.PlayText);
        Assert.Equal("Уровень 1", view.LevelText);
    }
}
