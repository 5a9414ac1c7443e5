using Duskwater.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// The balance data bases: "live" and "developer", in that order. Their spreadsheet keys are
/// configuration of the build, kept in "content/Tables/databases.json" as
/// {"bases": [{"Name": ..., "Id": ...}, ...]}; a data base the file does not list has an empty key.
/// </summary>
public static class DataBaseHelper
{
    public const string Live = "live";
    public const string Developer = "developer";
    public const string ConfigFile = "Tables/databases.json";

    /// <summary>One balance spreadsheet: its name and its document key.</summary>
    public sealed class DataBase
    {
        public string Name = "";
        public string Id = "";
    }

    /// <summary>The data bases of the current runtime's content, read once per runtime.</summary>
    public static List<DataBase> BaseLists
    {
        get
        {
            var runtime = GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current on this thread.");
            return GameContext.Of(runtime).Part(static c => new DataBaseList(Read(c.Runtime.Resources.ContentRoot))).Items;
        }
    }

    /// <summary>The first data base with that name, or null.</summary>
    public static DataBase? GetDataBaseByName(string? name) => BaseLists.FirstOrDefault(b => b.Name == name);

    /// <summary>The two data bases with the keys that the content root's configuration gives them.</summary>
    public static List<DataBase> Read(string contentRoot)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(contentRoot, ConfigFile);
        if (File.Exists(path))
        {
            try
            {
                var config = JObject.Parse(File.ReadAllText(path));
                var bases = config.GetValue("bases", StringComparison.OrdinalIgnoreCase) as JArray ?? [];
                foreach (var entry in bases.OfType<JObject>())
                {
                    var name = (string?)entry["Name"];
                    if (name is not null)
                        keys.TryAdd(name, (string?)entry["Id"] ?? "");
                }
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidCastException or ArgumentException)
            {
                Log.Error($"The data base list \"{path}\" could not be read: {ex.Message}");
            }
        }
        return [Make(Live), Make(Developer)];

        DataBase Make(string name) => new() { Name = name, Id = keys.GetValueOrDefault(name, "") };
    }

    private sealed class DataBaseList(List<DataBase> items)
    {
        public List<DataBase> Items { get; } = items;
    }
}
