using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

/// <summary>The window sweep drawn for real: each registered window opens for a few frames in a desktop window and closes.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class WindowSweepWindowTests
{
    private const int FramesEach = 3;

    /// <summary>
    /// Each window is also checked for texts that leave their rectangle, break a word or a number, or lie
    /// under another element of the same window; the picture of each window is kept for a look.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void EveryRegisteredWindow_IsDrawnAndClosed_WithItsTextsFitting_InEnglishAndRussian(int width, int height)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var problems = new List<string>();
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var log = new TestLogSink();
            var registered = new List<string>();
            var shown = new List<string>();
            var tag = $"{(language == SystemLanguage.English ? "en" : "ru")}-{width}x{height}";
            var data = Path.Combine(Path.GetTempPath(), "mw-sweep-" + Guid.NewGuid().ToString("N"));
            try
            {
                var exit = DesktopHost.Run(new DesktopOptions { Width = width, Height = height, Frames = 2000, ContentRoot = TestRuntime.ContentRoot, DataPath = data, LogSink = log }, runtime =>
                {
                    // A slow frame moves game time by at most a 30th, so short-lived states are still seen on a loaded machine.
                    runtime.Clock.MaximumDeltaTime = 1f / 30f;
                    runtime.Scenes.Register("backdrop", _ => HomeScene.CreateCamera());
                    runtime.Scenes.LoadNow("backdrop");
                    // Stored as the player's choice too, so a window that reads the choice keeps the language.
                    runtime.App.SystemLanguage = language;
                    PlayerPrefsHelper.Save(PlayerPrefsType.Language, language);
                    LocalizationHelper.Language = language;
                    var windows = WindowManager.Instance!;
                    WindowSweepTests.RegisterAll(runtime);
                    var queue = new Queue<Type>(WindowTemplates.Registered(runtime).OrderBy(t => t.Name, StringComparer.Ordinal));
                    registered.AddRange(queue.Select(t => t.Name));
                    WindowBase? open = null;
                    var wasOpen = new HashSet<WindowBase>();
                    var frames = 0;
                    runtime.AddSystem(FramePhase.AfterUpdate, () =>
                    {
                        if (open is not null && ++frames < FramesEach)
                        {
                            if (frames == FramesEach - 1)
                                runtime.RequestScreenshot(Path.Combine(folder, $"sweep-{open.GetType().Name}-{tag}.png"));
                            return;
                        }
                        if (open is not null)
                        {
                            if (LocalizationHelper.Language != language)
                                problems.Add($"{language}: {open.GetType().Name} switched the language to {LocalizationHelper.Language}");
                            problems.AddRange(UiFit.Problems(open.GameObject, open.GetType().Name, runtime.Screen).Select(p => $"{language} {width}x{height}: {p}"));
                            WindowSweepTests.CloseWithCompany(windows, open, wasOpen);
                        }
                        open = null;
                        if (queue.Count == 0)
                        {
                            runtime.App.Quit();
                            return;
                        }
                        var type = queue.Dequeue();
                        wasOpen = WindowSweepTests.OpenWindows(windows);
                        open = WindowSweepTests.Show(windows, type);
                        if (open is not null)
                        {
                            shown.Add(type.Name);
                        }
                        frames = 0;
                    });
                });
                Assert.Equal(0, exit);
            }
            finally
            {
                if (Directory.Exists(data))
                    Directory.Delete(data, true);
            }
            Assert.Contains(nameof(WindowAgreement), registered);
            Assert.Equal(registered, shown);
            log.AssertNoUnexpectedErrors();
        }
        Assert.True(problems.Count == 0, "Texts that do not fit:\n" + string.Join("\n", problems));
    }
}
