namespace Duskwater.Ironvale.Tests.Support;

/// <summary>The disk, remembering every stored file written through it, with its text. Set on the runtime's context before start-up.</summary>
internal sealed class WriteRecorder : StoredFileSystem
{
    public List<(string Path, string Text)> Writes { get; } = [];

    /// <summary>Makes <paramref name="runtime"/>'s stored files go through a new recorder.</summary>
    public static WriteRecorder On(Duskwater.Engine.GameRuntime runtime)
    {
        var files = new WriteRecorder();
        GameContext.Of(runtime).Files = files;
        return files;
    }

    /// <summary>How many writes went to a file of that name (such as "data.mwk").</summary>
    public int Count(string fileName) => Writes.Count(w => Path.GetFileName(w.Path) == fileName);

    public override void WriteAllText(string path, string text)
    {
        Writes.Add((path, text));
        base.WriteAllText(path, text);
    }
}
