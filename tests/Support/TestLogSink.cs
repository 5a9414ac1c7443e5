using Duskwater.Engine;

namespace Duskwater.Testing;

/// <summary>
/// Records log lines. Unexpected error lines fail the test: a test that expects errors says so
/// with <see cref="ExpectError"/> and they are then allowed.
/// </summary>
public sealed class TestLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly List<string> _expected = [];
    private readonly Lock _lock = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
                return _entries.ToList();
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    /// <summary>Allows error lines containing this text.</summary>
    public void ExpectError(string fragment) => _expected.Add(fragment);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogEntry entry)
    {
        lock (_lock)
            _entries.Add(entry);
    }

    /// <summary>Throws when an error line was written that no <see cref="ExpectError"/> allowed.</summary>
    public void AssertNoUnexpectedErrors()
    {
        var unexpected = Errors.Where(m => !_expected.Any(x => m.Contains(x, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException("Unexpected error lines:\n" + string.Join("\n", unexpected));
    }
}
