using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>Data folders and headless hosts for the game's start-up benchmarks; the network time stays offline.</summary>
internal static class BenchFolders
{
    public static string New()
    {
        var path = Path.Combine(Path.GetTempPath(), "marrowick-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        File.WriteAllText(TimeServerSettings.PathIn(path), "[]");
        return path;
    }

    public static HeadlessHost Host(string folder) => new(new RuntimeOptions { DataPath = folder, LogSink = new NullSink() });

    /// <summary>A host whose first start goes to the home screen, as a player's does after the tutorial battle, rather than into that battle.</summary>
    public static HeadlessHost HomeHost(string folder)
    {
        var host = Host(folder);
        GameContext.Of(host.Runtime).TutorialBattleOnStart = false;
        return host;
    }

    public static void Delete(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    private sealed class NullSink : ILogSink
    {
        public bool Accepts(LogLevel level) => false;

        public void Write(LogEntry entry)
        {
        }
    }
}
