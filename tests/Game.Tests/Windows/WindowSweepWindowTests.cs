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

    [WindowFact]
    public void EveryRegisteredWindow_IsDrawnAndClosed_InEnglishAndRussian_WithoutErrorLines()
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var log = new TestLogSink();
            var registered = new List<string>();
            var shown = new List<string>();
            var data = Path.Combine(Path.GetTempPath(), "mw-sweep-" + Guid.NewGuid().ToString("N"));
            try
            {
                var exit = DesktopHost.Run(new DesktopOptions { Frames = 2000, ContentRoot = TestRuntime.ContentRoot, DataPath = data, LogSink = log }, runtime =>
                {
                    // A slow frame moves game time by at most a 30th, so short-lived states are still seen on a loaded machine.
                    runtime.Clock.MaximumDeltaTime = 1f / 30f;
                    runtime.Scenes.Register("backdrop", _ => HomeScene.CreateCamera());
                    runtime.Scenes.LoadNow("backdrop");
                    LocalizationHelper.Language = language;
                    var windows = WindowManager.Instance!;
                    ProfileWindowTemplates.RegisterAll(runtime);
                    var queue = new Queue<Type>(WindowTemplates.Registered(runtime).OrderBy(t => t.Name, StringComparer.Ordinal));
                    registered.AddRange(queue.Select(t => t.Name));
                    WindowBase? open = null;
                    var frames = 0;
                    runtime.AddSystem(FramePhase.AfterUpdate, () =>
                    {
                        if (open is not null && ++frames < FramesEach)
                            return;
                        if (open is not null)
                            windows.Close(open, false, false);
                        open = null;
                        if (queue.Count == 0)
                        {
                            runtime.App.Quit();
                            return;
                        }
                        var type = queue.Dequeue();
                        open = WindowSweepTests.Show(windows, type);
                        if (open is not null)
                            shown.Add(type.Name);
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
    }
}
