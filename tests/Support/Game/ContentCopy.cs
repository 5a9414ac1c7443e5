namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// The shipped content with its balance tables copied, so a test can cut or replace a table: the
/// other folders are linked, not copied. Deleted afterwards.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "marrowick-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        var shipped = Duskwater.Testing.TestRuntime.ContentRoot;
        foreach (var dir in Directory.GetDirectories(shipped))
        {
            var name = Path.GetFileName(dir);
            if (name != "Tables")
                Directory.CreateSymbolicLink(Path.Combine(Root, name), dir);
        }
        foreach (var file in Directory.GetFiles(shipped))
            File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "Tables"), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    /// <summary>Keeps the header and the rows of a "live" sheet that <paramref name="keep"/> accepts (its first cell given).</summary>
    public ContentCopy Cut(string sheet, Func<string, bool> keep)
    {
        var path = Path.Combine(Root, "Tables", "live", sheet + ".tsv");
        var lines = File.ReadAllLines(path);
        File.WriteAllLines(path, lines.Take(1).Concat(lines.Skip(1).Where(l => keep(l.Split('\t')[0]))));
        return this;
    }

    public void Dispose() => Directory.Delete(Root, true);
}
