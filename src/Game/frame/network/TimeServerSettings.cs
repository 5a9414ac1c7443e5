using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// The list of time servers the network-time query asks: the JSON array of strings in the file
/// "time_servers.json" of the data folder, each "host" or "host:port". Without the file the public
/// servers of <see cref="NetworkTime.srvs"/> are asked; an empty array means the game stays offline.
/// </summary>
public static class TimeServerSettings
{
    public const string FileName = "time_servers.json";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// Reads the list. A file that cannot be read is reported and the public servers are used; entries
    /// that are not a host name or address with an optional port are reported and left out.
    /// </summary>
    public static IReadOnlyList<string> Load(string dataFolder)
    {
        var path = PathIn(dataFolder);
        if (!File.Exists(path))
            return NetworkTime.srvs;
        string[]? entries;
        try
        {
            entries = JsonConvert.DeserializeObject<string[]>(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Time server list \"{path}\" could not be read, the public servers are used: {ex.Message}");
            return NetworkTime.srvs;
        }
        if (entries is null)
        {
            Log.Error($"Time server list \"{path}\" holds no list, the public servers are used.");
            return NetworkTime.srvs;
        }
        var servers = new List<string>(entries.Length);
        foreach (var entry in entries)
        {
            if (TimeServer.TryParse(entry, out _))
                servers.Add(entry.Trim());
            else
                Log.Error($"Time server list \"{path}\": entry \"{entry}\" is not a host name with an optional port and is left out.");
        }
        return servers;
    }
}
