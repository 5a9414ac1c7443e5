namespace Duskwater.Engine;

/// <summary>
/// Holds a store's writes over a run of changes whose steps between are worth no write of their own.
/// Holds nest; while one is on, the store asks <see cref="Defer"/> and notes its write instead of making
/// it, and when the outermost ends the release given at creation runs once (it reads
/// <see cref="WriteAsked"/> to know whether anything wanted writing). Main thread only.
/// </summary>
public sealed class WriteHold(Action release)
{
    private readonly Action _release = release ?? throw new ArgumentNullException(nameof(release));
    private int _holds;

    public bool IsHeld => _holds > 0;

    /// <summary>Whether a write was deferred since the outermost hold began.</summary>
    public bool WriteAsked { get; private set; }

    public IDisposable Begin()
    {
        if (_holds++ == 0)
            WriteAsked = false;
        return new Hold(this);
    }

    /// <summary>True while held: the caller skips its write, which is noted for the release.</summary>
    public bool Defer()
    {
        if (_holds == 0)
            return false;
        WriteAsked = true;
        return true;
    }

    private sealed class Hold(WriteHold owner) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            if (--owner._holds == 0)
                owner._release();
        }
    }
}
