/*
 * Makes writes of data.mwk fail and watches for the alert shown to the player. Wallet additions
 * serve as the trigger, since each one attempts a save. One test covers failures during play, the
 * other a failure that happens before the home scene can show a window.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>A profile that cannot be written tells the player so, once, until a save succeeds.</summary>
public sealed class SaveFailedNoticeTests
{
    [Theory]
    [InlineData("10", "Progress could not be saved")]
    [InlineData("30", "Не удалось сохранить прогресс")]
    public void FailingSaves_ShowOnePopUp_UntilASaveSucceeds(string language, string text)
    {
        // Filled in by the beforeStart hook, so it is set once the rig has been constructed.
        FaultyFiles files = null!;
        var shown = new List<WindowAlert>();
        using var rig = new StartupRig(beforeStart: r =>
        {
            files = FaultyFiles.On(r);
            r.Preferences.SetString(nameof(PlayerPrefsType.Language), language);
        });
        rig.Started().AcceptAgreement();
        rig.AtHome();
        EventManager.Instance!.Subscribe<WindowOpenEvent>(e =>
        {
            if (e.Window is WindowAlert alert)
                shown.Add(alert);
        });
        rig.T.Log.ExpectError("The profile could not be saved");
        var gold = ProfilerWalletCurrencyType.Gold;

        files.FailWrites["data.mwk"] = FaultyFiles.DiskFull;
        rig.Player.Wallet.Add(gold, 1);
        rig.Player.Wallet.Add(gold, 1);
        var alert = Assert.Single(shown);
        Assert.Equal(text, alert.Title.Text);
        alert.Close();
        // With the alert closed and 30 steps gone by, another failure must still stay quiet:
        // closing the window does not arm the notice again.
        rig.T.Step(30);
        rig.Player.Wallet.Add(gold, 1);
        Assert.Single(shown);

        // One successful save between two failures arms the notice again, so the next failure
        // brings the count of alerts to 2.
        files.FailWrites.Clear();
        rig.Player.Wallet.Add(gold, 1);
        files.FailWrites["data.mwk"] = FaultyFiles.DiskFull;
        rig.Player.Wallet.Add(gold, 1);

        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void SaveFailingDuringTheStart_IsToldOnceTheHomeSceneIsOn()
    {
        using var rig = new StartupRig(beforeStart: r =>
        {
            FaultyFiles.On(r).FailWrites["data.mwk"] = FaultyFiles.DiskFull;
        });
        rig.T.Log.ExpectError("The profile could not be saved");

        rig.Started();
        // The save has already failed here, but the alert has to wait until the agreement is
        // accepted and home is reached.
        Assert.Null(WindowManager.Instance!.Get<WindowAlert>());
        rig.AcceptAgreement();
        rig.AtHome();

        var alert = WindowManager.Instance!.Get<WindowAlert>();
        Assert.NotNull(alert);
        Assert.Equal("Progress could not be saved", alert.Title.Text);
    }
}
