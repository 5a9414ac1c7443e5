using System.Security.Cryptography;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>Looking at and changing a data folder's files the way a player with an editor would.</summary>
internal static class SaveFiles
{
    /// <summary>Every file and folder under <paramref name="root"/> with a hash of its bytes (folders hash to "dir").</summary>
    public static SortedDictionary<string, string> Snapshot(string root)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(root, dir)] = "dir";
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(root, file)] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        return all;
    }

    /// <summary>Rewrites a stored file's JSON through <paramref name="change"/>, keeping its form (Base64 or plain).</summary>
    public static void Edit(string path, Action<JToken> change)
    {
        var raw = File.ReadAllText(path);
        var plain = raw.TrimStart().StartsWith('{') || raw.TrimStart().StartsWith('[');
        var json = JToken.Parse(plain ? raw : Extensions.Base64Decode(raw));
        change(json);
        var text = json.ToString(Newtonsoft.Json.Formatting.Indented);
        File.WriteAllText(path, plain ? text : Extensions.Base64Encode(text));
    }

    /// <summary>The "preferences.json" value of a key as the file holds it; null when absent.</summary>
    public static JToken? Preference(string dataPath, string key) =>
        JObject.Parse(File.ReadAllText(Path.Combine(dataPath, "preferences.json")))[key];

    /// <summary>The UTC stamp the game puts on a kept-aside copy made at <paramref name="unixSeconds"/>.</summary>
    public static string BadStamp(long unixSeconds) =>
        ".bad-" + DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
