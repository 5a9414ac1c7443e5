namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// The disk with faults on named files: a read or a write of a file whose name is listed throws the
/// error a broken disk or a permission would. Set on the runtime's context before start-up.
/// </summary>
internal sealed class FaultyFiles : StoredFileSystem
{
    /// <summary>File names (such as "data.mwk") whose reads fail, with the error they fail with.</summary>
    public Dictionary<string, Func<Exception>> FailReads { get; } = new(StringComparer.Ordinal);

    /// <summary>File names whose writes fail, with the error they fail with.</summary>
    public Dictionary<string, Func<Exception>> FailWrites { get; } = new(StringComparer.Ordinal);

    /// <summary>File names that cannot be renamed, with the error the rename fails with.</summary>
    public Dictionary<string, Func<Exception>> FailMoves { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, every write fails with this error, whatever the file.</summary>
    public Func<Exception>? FailEveryWrite { get; set; }

    public int FailedWrites { get; private set; }

    public static Exception Denied(string path) => new UnauthorizedAccessException($"Access to the path '{path}' is denied.");

    public static Exception DiskError() => new IOException("Input/output error");

    public static Exception DiskFull() => new IOException("No space left on device");

    /// <summary>Makes <paramref name="runtime"/>'s stored files go through a new faulty disk.</summary>
    public static FaultyFiles On(Duskwater.Engine.GameRuntime runtime)
    {
        var files = new FaultyFiles();
        GameContext.Of(runtime).Files = files;
        return files;
    }

    public override string ReadAllText(string path) =>
        FailReads.TryGetValue(Path.GetFileName(path), out var fail) ? throw fail() : base.ReadAllText(path);

    public override void Move(string from, string to)
    {
        if (FailMoves.TryGetValue(Path.GetFileName(from), out var fail))
            throw fail();
        base.Move(from, to);
    }

    public override void WriteAllText(string path, string text)
    {
        if (FailWrites.TryGetValue(Path.GetFileName(path), out var fail) || (fail = FailEveryWrite) is not null)
        {
            FailedWrites++;
            throw fail();
        }
        base.WriteAllText(path, text);
    }
}
