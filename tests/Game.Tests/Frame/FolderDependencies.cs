using System.Text.RegularExpressions;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>
/// Which top-level game folder each source file reaches, read from the type names the file uses: every
/// type declared at a file's top level belongs to that file's folder, and a file depends on a folder
/// when it names a type declared there. A member access (<c>x.Name</c>) is not a type name, except
/// after the namespaces <c>Static</c>, <c>Core</c> and <c>Dto</c>, nor is a name the file gives a value
/// with <c>=</c> anywhere (its own field or enum member, used or assigned); a name declared in two folders is
/// left out, since the text alone cannot say which one is meant.
/// </summary>
internal static partial class FolderDependencies
{
    private static readonly string[] _subNamespaces = ["Static", "Core", "Dto"];

    /// <summary>One named type of another folder: the naming file (relative, with '/'), its folder, the type's folder and the type.</summary>
    public sealed record Reference(string File, string From, string To, string Type);

    /// <summary>Every reference across folders in <paramref name="sources"/> (relative path with '/' and text).</summary>
    public static List<Reference> Measure(IReadOnlyDictionary<string, string> sources)
    {
        var code = sources.ToDictionary(s => s.Key, s => Strip(s.Value));
        var owners = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (file, text) in code)
        {
            var prefix = NamespacePrefix(text);
            foreach (var type in TopLevelTypes(text))
            {
                if (type is "class" or "struct")
                    continue;
                if (!owners.TryGetValue(prefix + type, out var folders))
                    owners[prefix + type] = folders = [];
                folders.Add(FolderOf(file));
            }
        }
        var references = new List<Reference>();
        foreach (var (file, text) in code)
        {
            var from = FolderOf(file);
            var prefix = NamespacePrefix(text);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var own = Assigned().Matches(text).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
            foreach (Match m in Name().Matches(text))
            {
                var qualifier = m.Groups["q"].Success ? m.Groups["q"].Value : null;
                var name = m.Groups["n"].Value;
                if (qualifier is null && own.Contains(name))
                    continue;
                var key = qualifier is not null ? qualifier + "." + name
                    : prefix.Length > 0 && owners.ContainsKey(prefix + name) ? prefix + name : name;
                if (!seen.Add(key) || !owners.TryGetValue(key, out var folders) || folders.Count != 1)
                    continue;
                var to = folders.First();
                if (to != from)
                    references.Add(new Reference(file, from, to, key));
            }
        }
        return references;
    }

    /// <summary>The top-level folder under the game's sources ("(root)" for a file at the top).</summary>
    public static string FolderOf(string file)
    {
        var slash = file.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? "(root)" : file[..slash];
    }

    private static string NamespacePrefix(string text)
    {
        var m = Namespace().Match(text);
        return m.Success && _subNamespaces.Contains(m.Groups[1].Value) ? m.Groups[1].Value + "." : "";
    }

    // Types at brace depth 0 (the namespaces are file-scoped); nested types are reached through their outer type.
    private static IEnumerable<string> TopLevelTypes(string text)
    {
        var depth = new int[text.Length + 1];
        for (var i = 0; i < text.Length; i++)
            depth[i + 1] = depth[i] + (text[i] == '{' ? 1 : text[i] == '}' ? -1 : 0);
        foreach (Match m in Declaration().Matches(text))
            if (depth[m.Index] == 0)
                yield return m.Groups[1].Value;
    }

    // Comments and the insides of string and character literals name no types.
    private static string Strip(string text) => Literal().Replace(text, m => m.Value.StartsWith('/') ? " " : "\"\"");

    [GeneratedRegex(@"""""""[\s\S]*?""""""|//[^\n]*|/\*[\s\S]*?\*/|\$?@\$?""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'")]
    private static partial Regex Literal();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>?,\s]+?)\s+([A-Za-z_]\w*)")]
    private static partial Regex Declaration();

    // A name not after a dot, or one after Static., Core. or Dto.
    [GeneratedRegex(@"\b(?<q>Static|Core|Dto)\s*\.\s*(?<n>[A-Z]\w*)\b|(?<!\.\s*)\b(?<n>[A-Z]\w*)\b")]
    private static partial Regex Name();

    // A name given a value ("Rewards = ...": a field, an enum member, an assignment); "==" and "=>" give none.
    [GeneratedRegex(@"(?<!\.\s*)\b([A-Z]\w*)\s*=(?![=>])")]
    private static partial Regex Assigned();

    [GeneratedRegex(@"^\s*namespace\s+Duskwater\.Ironvale\.(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();
}
