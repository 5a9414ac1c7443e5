namespace Duskwater.Engine;

/// <summary>Rules for resource paths: relative, forward slashes, only [A-Za-z0-9_./-], no "..".</summary>
public static class ResourcePath
{
    public static bool IsValid(string? path) => Validate(path) is null;

    /// <summary>Null when the path is acceptable, otherwise the reason it is refused.</summary>
    public static string? Validate(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "the path is empty";
        if (path.Contains('\\'))
            return "backslashes are not allowed";
        if (path[0] == '/' || Path.IsPathRooted(path))
            return "rooted paths are not allowed";
        foreach (var ch in path)
        {
            var ok = ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '.' or '/' or '-';
            if (!ok)
                return $"the character '{ch}' is not allowed";
        }
        // Segment by segment without splitting: paths are checked on every load, and a split would allocate.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.SequenceEqual(".."))
                return "'..' is not allowed";
            if (slash < 0)
                return null;
            rest = rest[(slash + 1)..];
        }
    }
}
