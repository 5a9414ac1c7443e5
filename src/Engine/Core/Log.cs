namespace Duskwater.Engine;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogEntry entry);

    /// <summary>
    /// False when the sink drops every line of <paramref name="level"/>: a hot path can then skip
    /// building the text of a line nobody reads (<see cref="Log.IsListening"/>).
    /// </summary>
    bool Accepts(LogLevel level) => true;
}

/// <summary>Writes information lines to standard output and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();
    private static readonly Lock _writeLock = new();

    public void Write(LogEntry entry)
    {
        lock (_writeLock)
        {
            if (entry.Level == LogLevel.Error)
                Console.Error.WriteLine(entry.Message);
            else
                Console.Out.WriteLine(entry.Message);
        }
    }
}

/// <summary>
/// Plain English log lines at two levels. Lines go to the sink of the runtime current on this
/// thread, so parallel tests keep their lines apart; other threads write to the process sink.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static ILogSink _processSink = ConsoleLogSink.Instance;

    [ThreadStatic]
    private static ILogSink? _threadSink;

    /// <summary>The sink used by threads that have no runtime of their own (worker tasks).</summary>
    public static ILogSink ProcessSink
    {
        get => _processSink;
        set => _processSink = value ?? ConsoleLogSink.Instance;
    }

    internal static ILogSink? ThreadSink
    {
        get => _threadSink;
        set => _threadSink = value;
    }

    /// <summary>
    /// Also hands every line written on this thread to <paramref name="listener"/> until the returned
    /// scope is disposed; the lines still reach their usual sink. Dispose on the same thread, innermost first.
    /// </summary>
    public static IDisposable Listen(ILogSink listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var previous = _threadSink;
        _threadSink = new TeeSink(previous ?? _processSink, listener);
        return new ListenScope(previous);
    }

    /// <summary>
    /// Whether a line of <paramref name="level"/> written on this thread now would reach a sink that keeps
    /// it. Lines whose text costs something to build on a per-frame path are built only when this is true.
    /// </summary>
    public static bool IsListening(LogLevel level) => (_threadSink ?? _processSink).Accepts(level);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var sink = _threadSink ?? _processSink;
        try
        {
            sink.Write(new LogEntry(level, message));
        }
        catch (Exception)
        {
            // A broken sink must never take the game down with it.
        }
    }

    private sealed class TeeSink(ILogSink first, ILogSink second) : ILogSink
    {
        public bool Accepts(LogLevel level) => first.Accepts(level) || second.Accepts(level);

        public void Write(LogEntry entry)
        {
            first.Write(entry);
            second.Write(entry);
        }
    }

    private sealed class ListenScope(ILogSink? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            _threadSink = previous;
        }
    }
}
