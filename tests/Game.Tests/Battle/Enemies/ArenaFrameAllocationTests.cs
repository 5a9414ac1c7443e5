using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class ArenaFrameAllocationTests
{
    private const int Enemies = 40;
    private const int WarmFrames = 1500;
    private const int MeasuredFrames = 300;

    // Per-frame garbage (a closure per cast, a log line's text per path answer, a list per empty
    // answer) shows in nearly every frame of a busy arena. Once warm, a frame allocates only when a
    // unit comes back from the pool (its new weapon, its physics bodies and shapes, its modules'
    // hooks) or a pool or list reaches a new peak; every other frame takes nothing.
    [Fact]
    public void AWarmArenaOfFortyEnemies_AllocatesNothingInElevenFramesOfTwelve()
    {
        var folder = Path.Combine(Path.GetTempPath(), "marrowick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var log = new ErrorLines();
        try
        {
            using (var host = new HeadlessHost(new RuntimeOptions { ContentRoot = TestRuntime.ContentRoot, DataPath = folder, LogSink = log, InMemoryPreferences = true }))
            {
                var context = GameContext.Of(host.Runtime);
                context.FixedBattleSeed = 2727;
                context.WorkerFrameOffset = 2;
                EnemyBattleArena.Build(host.Runtime, Enemies);
                MovementLevel.AddCamera(host.Runtime);
                host.Step(WarmFrames);

                var allocating = new List<(int Frame, long Bytes)>(MeasuredFrames);
                for (var frame = 0; frame < MeasuredFrames; frame++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (bytes > 0)
                        allocating.Add((frame, bytes));
                }

                Assert.True(ProjectilesInFlight.Count(host.Runtime) > 0, "the arena is not firing");
                Assert.True(allocating.Count <= MeasuredFrames / 12,
                    $"{allocating.Count} of {MeasuredFrames} warm frames allocated: " + string.Join(", ", allocating.Take(12).Select(a => $"frame {a.Frame} {a.Bytes} B")));
            }
            log.AssertOnlyExpected();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Keeps error lines only, so the arena's information lines are never built.</summary>
    private sealed class ErrorLines : ILogSink
    {
        // What the arena is known to report: effect templates not made yet, and walkers its volleys fling off the level.
        private static readonly string[] _expected = ["no template \"Prefabs/BattleScene/effects/", "not exist", "Self destroy, unit is far away from field"];
        private readonly List<string> _errors = [];
        private readonly Lock _lock = new();

        public bool Accepts(LogLevel level) => level == LogLevel.Error;

        public void Write(LogEntry entry)
        {
            if (entry.Level != LogLevel.Error)
                return;
            lock (_lock)
                _errors.Add(entry.Message);
        }

        public void AssertOnlyExpected()
        {
            lock (_lock)
            {
                var unexpected = _errors.Where(e => !_expected.Any(x => e.Contains(x, StringComparison.Ordinal))).ToList();
                Assert.True(unexpected.Count == 0, "Unexpected error lines:\n" + string.Join("\n", unexpected));
            }
        }
    }
}
