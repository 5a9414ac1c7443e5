using Duskwater.Engine;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>
/// The ad service on a headless runtime with the window manager, over a recording platform that has
/// started; its analytics go to a recording platform, and every answer is recorded.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(bool started = true)
    {
        Test = new TestRuntime();
        // The cool-downs count the clock's Unix seconds: moved with the rig's real time, they pass as the
        // test advances it rather than on the machine's clock, which the test would have to wait for.
        var start = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        GameContext.Of(Runtime).WallClock = new WallClock(() => start.AddSeconds(Test.Host.Time.Seconds));
        Test.Step();
        _ = TimeManager.Instance;
        Windows = WindowManager.Instance!;
        var go = new GameObject(Runtime, "Advertisement");
        Ads = go.AddComponent<AdvertisementServiceAdapter>();
        Ads.Units = RecordingAdPlatform.Units;
        Ads.Platform = Platform;
        Ads.Analytics = new AnalyticsEmptyServiceAdapter(Analytics);
        Ads.Tutorial = Tutorial;
        Ads.OnVideoCompleted += (source, shown) => Answers.Add((source, shown));
        Test.Step();
        if (started)
        {
            Ads.Initialize("player");
            Platform.Raise("initialized");
        }
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public WindowManager Windows { get; }

    public AdvertisementServiceAdapter Ads { get; }

    public RecordingAdPlatform Platform { get; } = new();

    public RecordingAnalyticsPlatform Analytics { get; } = new();

    public FakeTutorial Tutorial { get; } = new();

    public List<(AdSource Source, bool Shown)> Answers { get; } = [];

    public WindowPreloader? Preloader => Windows.Get<WindowPreloader>();

    public bool AlertShown => Windows.Get<WindowAlert>() is { } alert && alert.Title.Text == LocalizationHelper.GetLocale(AdvertisementServiceAdapter.FailedToLoadKey);

    /// <summary>Advances real time in frames of <paramref name="frame"/> seconds.</summary>
    public void Advance(double seconds, float frame = 1f / 60f)
    {
        var before = Test.Host.FrameSeconds;
        Test.Host.FrameSeconds = frame;
        Test.Advance(seconds, realTime: true);
        Test.Host.FrameSeconds = before;
    }

    public void Dispose() => Test.Dispose();

    internal sealed class FakeTutorial : ITutorialProgress
    {
        public bool IsComplete { get; set; }

        public bool IsStepComplete(TutorialStepType step) => IsComplete;

        public bool IsStepReady(TutorialStepType step) => IsComplete;
    }
}
