namespace Duskwater.Ironvale;

/// <summary>
/// Files of the starting profile read and parsed on worker threads, by full path, until the code that
/// reads each of them takes its read (once) or the start-up drops what nobody took. A write or a
/// rename of a file drops its read: it is no longer what the file holds. Main thread only; the
/// workers touch only their own reads.
/// </summary>
public sealed class StoredReadAheads
{
    private readonly Dictionary<string, object> _reads = new(StringComparer.Ordinal);

    /// <summary>Keeps a read started by <see cref="JsonDiskStorageService.StartReadAhead{T}"/>; null does nothing.</summary>
    public void Add<T>(JsonDiskStorageService.ReadAhead<T>? read)
    {
        if (read is not null)
            _reads[Path.GetFullPath(read.Path)] = read;
    }

    /// <summary>Starts <paramref name="read"/> of the file at <paramref name="path"/> on a worker, for <see cref="TryTake{T}"/>.</summary>
    public Task<T> Start<T>(string path, Func<T> read)
    {
        var task = Task.Run(read);
        _reads[Path.GetFullPath(path)] = task;
        return task;
    }

    /// <summary>The read of <paramref name="path"/> as a <typeparamref name="T"/> read ahead; null when there is none. It is taken either way.</summary>
    public JsonDiskStorageService.ReadAhead<T>? Take<T>(string path) =>
        _reads.Count > 0 && _reads.Remove(Path.GetFullPath(path), out var read) ? read as JsonDiskStorageService.ReadAhead<T> : null;

    /// <summary>
    /// The outcome of a <see cref="Start{T}"/> of <paramref name="path"/> when it is done; false when there
    /// is none or it is still running (the caller reads the file itself: the main thread never waits for
    /// a worker). Throws what the read threw. The read is taken either way.
    /// </summary>
    public bool TryTake<T>(string path, out T? value)
    {
        value = default;
        if (_reads.Count == 0 || !_reads.Remove(Path.GetFullPath(path), out var read) || read is not Task<T> { IsCompleted: true } task)
            return false;
        value = task.GetAwaiter().GetResult();
        return true;
    }

    /// <summary>Forgets the read of <paramref name="path"/>, if any: the file is changing.</summary>
    public void Drop(string path)
    {
        if (_reads.Count > 0)
            _reads.Remove(Path.GetFullPath(path));
    }

    /// <summary>Forgets every read nobody took; their workers' results are dropped when they end.</summary>
    public void Clear() => _reads.Clear();
}
