/*
 * Checks the dialogs' contract with their callers: when the actions run, how often, and what is
 * left after closing. Every test opens its window through a new WindowKit, passes callbacks or
 * text keys to Initialize, and then taps buttons by object name, closes the window or advances
 * time. Callbacks write to local lists or counters, so order and number of calls can be compared.
 * A window object is used again after a reshow, so leftovers from its first showing would be
 * noticed.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

public class DialogTests
{
    /// <summary>
    /// The action must run while the dialog is still open, and the close that follows must hit the
    /// dialog and not WindowA, which the action has just put on top.
    /// </summary>
    [Fact]
    public void Confirm_Ok_RunsTheActionBeforeClosing_AndAWindowItOpensStaysOpen()
    {
        using var kit = new WindowKit();
        var confirm = kit.Windows.Show<WindowConfirm>()!;
        var seen = new List<string>();
        confirm.Initialize(() =>
        {
            seen.Add($"ok while open={kit.Windows.IsOpen<WindowConfirm>()}");
            kit.Windows.Show<WindowA>();
        }, () => seen.Add("cancel"), "window_confirm_exit_title", "window_confirm_exit_description_1");
        Assert.Equal("Leave the run?", confirm.Title.Text);

        kit.Tap(Button(confirm, "Ok"));

        Assert.Equal(["ok while open=True"], seen);
        Assert.True(kit.Windows.IsClosed<WindowConfirm>());
        Assert.True(kit.Windows.IsOpen<WindowA>());
        Assert.True(kit.Windows.Get<WindowA>()!.IsCurrent);
    }

    [Fact]
    public void Confirm_CancelWithoutAnAction_JustCloses_AndAReshowForgetsTheOldActions()
    {
        using var kit = new WindowKit();
        var confirm = kit.Windows.Show<WindowConfirm>()!;
        var oks = 0;
        confirm.Initialize(() => oks++, null, "a", "b");

        kit.Tap(Button(confirm, "Cancel"));
        Assert.True(kit.Windows.IsClosed<WindowConfirm>());

        // The reshow gives back the same window, so the earlier variable still reaches its
        // buttons. Had the old OK action survived the null, oks would be 1.
        kit.Windows.Show<WindowConfirm>()!.Initialize(null, null, "a", "b");
        kit.Tap(Button(confirm, "Ok"));
        Assert.Equal(0, oks);
    }

    [Fact]
    public void Alarm_RunsItsActionOnceHoweverItCloses()
    {
        using var kit = new WindowKit();
        var runs = 0;
        kit.Windows.Show<WindowAlarm>()!.Initialize(() => runs++, "window_alarm_network_error");

        // The window is closed without a tap, and the action still runs. The second close finds it
        // already closed and must not run it again.
        kit.Windows.Close<WindowAlarm>(false, false);
        kit.Windows.Close<WindowAlarm>(false, false);
        Assert.Equal(1, runs);

        var alarm = kit.Windows.Show<WindowAlarm>()!;
        // This overload passes no action, so the one from the first showing must be forgotten and
        // the count stays at 1.
        alarm.Initialize("window_alarm_network_error");
        alarm.Close();
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// In game time the first show would end at 1.0 and the second, made at 0.6, at 1.6. The banner
    /// is still open at 1.2, two paused seconds add nothing, and at 1.65 it is closed.
    /// </summary>
    [Fact]
    public void BlackLine_ShownTwice_ClosesOneSecondOfGameTimeAfterTheSecondShow()
    {
        using var kit = new WindowKit();
        kit.Windows.Show<WindowBlackLineWarning>()!.Initialize("window_black_line_warning_need_crystals", true);
        kit.Test.Advance(0.6);
        var banner = kit.Windows.Show<WindowBlackLineWarning>()!;
        banner.Initialize("Plain text", false);
        Assert.Equal("Plain text", banner.Title.Text);

        kit.Test.Advance(0.6);
        Assert.True(kit.Windows.IsOpen<WindowBlackLineWarning>(), "the first show's second is cancelled");
        TimeManager.Instance!.SetPause(true);
        kit.Test.Advance(2, realTime: true);
        Assert.True(kit.Windows.IsOpen<WindowBlackLineWarning>(), "it waits while the game is paused");
        TimeManager.Instance!.SetPause(false);
        kit.Test.Advance(0.45);
        Assert.True(kit.Windows.IsClosed<WindowBlackLineWarning>());
    }

    [Fact]
    public void Agreement_StoresTheConsentBeforeItsContinuation_AndIsDestroyed()
    {
        using var kit = new WindowKit();
        var agreement = kit.Windows.Show<WindowAgreement>()!;
        var stored = new List<bool>();
        // Asks for the key inside the continuation, so the list shows whether consent was stored
        // by then, not merely by the end of the test.
        agreement.Initialize(() => stored.Add(kit.Runtime.Preferences.HasKey("Agreement")));
        Assert.Contains("Terms of Use", agreement.Description.Text);
        Assert.Contains($"<link=\"{WindowAgreement.TermsAddress} \">", agreement.Description.Text);

        kit.Tap(Button(agreement, "Accept"));
        // The step gives the window time to be destroyed before IsDestroyed is read.
        kit.Test.Step();

        Assert.Equal([true], stored);
        Assert.Equal("true", kit.Runtime.Preferences.GetString("Agreement"));
        Assert.True(agreement.IsDestroyed);
        Assert.Empty(kit.Windows.Windows);
    }

    [Fact]
    public void Agreement_TappingALink_OpensItsPageWithoutTheTrailingSpace()
    {
        using var kit = new WindowKit();
        var opened = new List<Uri>();
        kit.Runtime.App.UrlLauncher = new Recorder(opened);
        var agreement = kit.Windows.Show<WindowAgreement>()!;
        agreement.Initialize(null);
        kit.Runtime.Ui.UpdateCanvases();
        var layout = agreement.Description.GetLayout();

        // A link broken over two lines can have several boxes with the same id, so one box per id
        // is tapped. Boxes are local to the text and have to be turned into screen points.
        foreach (var (id, box) in layout.LinkBoxes.DistinctBy(l => l.Id).ToList())
            kit.TapAt(agreement.Description.RectTransform.LocalToScreenPoint(box.Center));
        // The first letter belongs to no link; this tap must add nothing to the two pages opened.
        kit.TapAt(agreement.Description.RectTransform.LocalToScreenPoint(layout.Glyphs[0].Box.Center));

        Assert.Equal([WindowAgreement.TermsAddress, WindowAgreement.PrivacyAddress], opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// Spaces are ignored wherever they stand in the id, even in the middle. After that the whole
    /// address has to match: another scheme or host, or an added query, is refused.
    /// </summary>
    [Theory]
    [InlineData("https://duskwater.example/terms-of-use ", true)]
    [InlineData("https://duskwater.example/privacy-policy", true)]
    [InlineData("https://duskwater.example/ privacy-policy", true)]
    [InlineData("http://duskwater.example/terms-of-use", false)]
    [InlineData("https://elsewhere.example/terms-of-use", false)]
    [InlineData("https://duskwater.example/terms-of-use?x=1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Agreement_OpensOnlyItsTwoPages(string linkId, bool opens)
    {
        using var kit = new WindowKit();
        var opened = new List<Uri>();
        kit.Runtime.App.UrlLauncher = new Recorder(opened);
        var agreement = kit.Windows.Show<WindowAgreement>()!;
        // The expected error has to be announced before the call that logs it.
        if (!opens)
            kit.Test.Log.ExpectError("Agreement link refused");

        Assert.Equal(opens, agreement.OpenLink(linkId));
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void Warning_ShowsItsTextAndPicture()
    {
        using var kit = new WindowKit();
        var picture = DataReferences.Of(kit.Runtime).SpriteData.HeavyWeapon;
        var warning = kit.Windows.Show<WindowWarning>()!;

        warning.Initialize("window_warning_heavy_weapon", picture);

        Assert.StartsWith("Heavy weapons", warning.Title.Text);
        Assert.Same(picture, warning.Picture.Sprite);
    }

    [Fact]
    public void ContinueGame_EachButtonRunsItsActionOnce()
    {
        using var kit = new WindowKit();
        var runs = new List<string>();
        var dialog = kit.Windows.Show<WindowContinueGame>()!;
        dialog.Initialize(() => runs.Add("continue"), () => runs.Add("no"));
        // Each showing allows one action. If the late OnClickNo below still counted, the list
        // would hold "no" twice at the end.
        kit.Tap(Button(dialog, "Continue"));
        // A closed dialog has no button left to tap; a late click must still not run its other action.
        dialog.OnClickNo();

        kit.Windows.Show<WindowContinueGame>()!.Initialize(() => runs.Add("continue"), () => runs.Add("no"));
        kit.Tap(Button(dialog, "No"));

        Assert.Equal(["continue", "no"], runs);
    }

    /// <summary>
    /// Looks for the GameObject's name, not the label, so it works in any language. Single throws
    /// when no button or more than one has that name.
    /// </summary>
    private static Button Button(WindowBase window, string name) =>
        window.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name);

    /// <summary>
    /// Stands in for the launcher and notes addresses in the caller's list, so no browser opens
    /// during the tests.
    /// </summary>
    private sealed class Recorder(List<Uri> opened) : IUrlLauncher
    {
        public void Launch(Uri uri) => opened.Add(uri);
    }
}
