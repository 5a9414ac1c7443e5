using System.Runtime.InteropServices;

namespace Duskwater.Engine;

/// <summary>
/// Keeps the native libraries that the first window of the process brought in loaded until the process
/// ends. Wrap every window opening in <see cref="Open"/>; main thread only.
/// </summary>
/// <remarks>
/// The windowing library loads the GL stack (dispatch, vendor and driver libraries) when it opens a
/// window and unloads it again when the window closes. Several of those libraries use static
/// thread-local storage, which the C library does not give back on unload: after about two hundred
/// windows in one process the vendor library no longer loads, the next window finds no frame-buffer
/// configs, and the windowing library ends the process. With one more reference held on each of them
/// the unload at close never happens and every later window reuses what the first one loaded.
/// </remarks>
internal static class GraphicsLibraries
{
    private static readonly List<(string Path, IntPtr Handle)> _held = [];
    private static bool _holding;

    /// <summary>The libraries held so far, by path.</summary>
    public static IEnumerable<string> Held => _held.Select(h => h.Path);

    /// <summary>Runs <paramref name="open"/> (which opens a window and tells whether it did); the first time it does, holds what it loaded.</summary>
    public static bool Open(Func<bool> open)
    {
        if (_holding || !OperatingSystem.IsLinux())
            return open();
        var before = Mapped();
        if (!open())
            return false;
        foreach (var path in Mapped())
        {
            if (!before.Contains(path) && NativeLibrary.TryLoad(path, out var handle))
                _held.Add((path, handle));
        }
        _holding = true;
        return true;
    }

    /// <summary>The shared libraries mapped into the process now, by path.</summary>
    public static HashSet<string> Mapped()
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // The path is the last field; a file replaced on disk since it was mapped cannot be opened again.
                var at = line.IndexOf('/');
                if (at < 0 || line.EndsWith(" (deleted)", StringComparison.Ordinal))
                    continue;
                var path = line[at..];
                var name = Path.GetFileName(path);
                if (name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal))
                    paths.Add(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without the list nothing is held: windows still open, only fewer of them per process.
        }
        return paths;
    }
}
