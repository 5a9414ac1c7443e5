/*
 * Exercises the fading windows, the preloader window and the rule that picks a loading hint. A
 * window test builds its own WindowKit, shows the window through kit.Windows, then drives it by
 * direct calls, advancing real time only where a fade needs it. The choice of a hint is tested
 * without a kit: WindowPreloaderHint.Choose takes the draw and a callback for the random pick as
 * arguments, so its result is fully determined by the test.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

public class FadeAndPreloaderTests
{
    [Fact]
    public void Fade_RunsOnRealTimeWhilePaused_AndReleasesTouchesOnlyAtTheEndOfTheFadeOut()
    {
        using var kit = new WindowKit();
        // Pausing comes before the fade starts, so a fade that ran on game time would stay at
        // alpha 0 and fail the checks below.
        TimeManager.Instance!.SetPause(true);
        var settings = new WindowFadeSettings(0.4f, Color.Black);
        var fade = kit.Windows.Show<WindowFade>()!;
        var ended = 0;
        var gameTime = kit.Runtime.Clock.Time;

        fade.FadeIn(settings, () => ended++);
        Assert.True(fade.FadeImage.RaycastTarget);
        Assert.Equal(0f, fade.FadeImage.Color.A);
        // Half of the 0.4 second fade has passed, so alpha should be near 0.5; the wide range
        // tolerates frame steps.
        kit.Test.Advance(0.2, realTime: true);
        Assert.InRange(fade.FadeImage.Color.A, 0.3f, 0.7f);
        // 0.2 + 0.25 = 0.45 seconds is past the end, so alpha must be exactly 1 and the callback
        // must have run once.
        kit.Test.Advance(0.25, realTime: true);
        Assert.Equal(1f, fade.FadeImage.Color.A);
        Assert.Equal(1, ended);
        Assert.Equal(gameTime, kit.Runtime.Clock.Time);

        fade.FadeOut(settings, () => ended++);
        Assert.Equal(1f, fade.FadeImage.Color.A);
        kit.Test.Advance(0.3, realTime: true);
        Assert.True(fade.FadeImage.RaycastTarget, "still blocking during the fade-out");
        kit.Test.Advance(0.15, realTime: true);
        Assert.Equal(0f, fade.FadeImage.Color.A);
        Assert.False(fade.FadeImage.RaycastTarget);
        Assert.Equal(2, ended);
        // The settings are shared by both fades and must come back untouched; a fade that wrote
        // its running alpha into them would leave 0 here.
        Assert.Equal(Color.Black with { A = 1f }, settings.Color);
    }

    [Fact]
    public void BattleFade_WithoutArguments_TurnsBlackAndClearInTheSameFrame()
    {
        using var kit = new WindowKit();
        var fade = kit.Windows.Show<WindowBattleSceneFade>()!;

        // No time is advanced between the calls and the checks, so each colour has to be set
        // within the call itself. The fade-out ends on white with alpha 0, not on a transparent
        // black.
        fade.FadeIn();
        Assert.Equal(Color.Black, fade.FadeImage.Color);
        fade.FadeOut();
        Assert.Equal(Color.White with { A = 0f }, fade.FadeImage.Color);
    }

    [Fact]
    public void Preloader_ShowsItsCloseButtonOnlyWithAnAction_AndTheButtonRunsItThenHides()
    {
        using var kit = new WindowKit();
        var preloader = kit.Windows.Show<WindowPreloader>()!;
        preloader.Initialize(false, null);
        Assert.False(preloader.CloseButton.ActiveSelf);
        Assert.Equal(WindowPreloader.LoadingText, preloader.Title.Text);
        preloader.SetText("Connecting");
        Assert.Equal("Connecting", preloader.Title.Text);

        var clicks = 0;
        preloader.Initialize(false, () =>
        {
            clicks++;
            Assert.True(kit.Windows.IsOpen<WindowPreloader>(), "the action runs before the window hides");
        });
        // A second Initialize puts the loading text back in place of "Connecting".
        Assert.Equal(WindowPreloader.LoadingText, preloader.Title.Text);
        Assert.True(preloader.CloseButton.ActiveSelf);
        kit.Test.Log.ExpectError("Clickl close");
        kit.Tap(preloader.CloseButton.GetComponentInChildren<Duskwater.Engine.UI.Button>()!);

        Assert.Equal(1, clicks);
        Assert.True(kit.Windows.IsClosed<WindowPreloader>());
    }

    [Fact]
    public void Preloader_WithHints_ShowsOneOfItsHints_AndAnEmptyListShowsNone()
    {
        using var kit = new WindowKit();
        var preloader = kit.Windows.Show<WindowPreloader>()!;
        preloader.Initialize(true, null);
        Assert.True(preloader.HintPanel.Description.GameObject.ActiveSelf);
        Assert.DoesNotContain(LocalizationHelper.MissingKeyPrefix, preloader.HintPanel.Description.Text);
        Assert.NotEmpty(preloader.HintPanel.Description.Text);

        // With no hints left, the old hint must be both hidden and erased, since the same window
        // is initialized again.
        preloader.HintPanel.Hints = [];
        preloader.Initialize(true, null);
        Assert.False(preloader.HintPanel.Description.GameObject.ActiveSelf);
        Assert.Equal("", preloader.HintPanel.Description.Text);
    }

    [Theory]
    [InlineData(99, "a")]
    [InlineData(80, "a")]
    [InlineData(79, "b")]
    [InlineData(50, "b")]
    [InlineData(49, "c")]
    [InlineData(10, "c")]
    [InlineData(9, "random")]
    [InlineData(0, "random")]
    public void HintChoice_TakesTheHighestChanceAtOrBelowTheDraw(int r, string expected)
    {
        // The list is deliberately unsorted: taking the first entry that fits would give "c" for a
        // draw of 99, where "a" is expected.
        List<WindowPreloaderHint.Hint> hints = [new("c", 10), new("a", 80), new("b", 50)];
        var randomPicks = 0;

        // The callback returns an index into the list in its given order, so 2 means "b". It must
        // run only for draws below 10, the lowest chance.
        var chosen = WindowPreloaderHint.Choose(hints, r, count =>
        {
            randomPicks++;
            return 2;
        })!;

        Assert.Equal(expected == "random" ? "b" : expected, chosen.Id);
        Assert.Equal(expected == "random" ? 1 : 0, randomPicks);
    }

    [Fact]
    public void HintChoice_AboveEveryDraw_IsAlwaysRandom_AndAZeroChanceNeverIs()
    {
        // Draws end at 99, below both chances, so each of the 100 draws falls through to the
        // callback, whose index 1 is "y".
        List<WindowPreloaderHint.Hint> high = [new("x", 100), new("y", 150)];
        var picks = new List<int>();
        for (var r = 0; r < 100; r++)
            Assert.Equal("y", WindowPreloaderHint.Choose(high, r, count => { picks.Add(count); return 1; })!.Id);
        Assert.Equal(100, picks.Count);

        // A chance of 0 is at or below any draw from 0 up, so a match exists each time and the
        // throwing callback is never reached. Draw 49 gives "zero", draw 50 gives "half".
        List<WindowPreloaderHint.Hint> floor = [new("zero", 0), new("half", 50)];
        for (var r = 0; r < 100; r++)
            Assert.Equal(r < 50 ? "zero" : "half", WindowPreloaderHint.Choose(floor, r, _ => throw new InvalidOperationException("no random pick"))!.Id);

        Assert.Null(WindowPreloaderHint.Choose([], 50, _ => 0));
    }
}
