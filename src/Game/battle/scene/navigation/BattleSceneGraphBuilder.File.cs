using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    /// <summary>Resource folder of the grid files, one per level scene, named by the scene.</summary>
    public const string FieldsFolder = "Data/Fields/";

    /// <summary>Where the authoring tools keep the source of a grid file.</summary>
    public const string AuthoringFolder = "Assets/Resources/Data/Fields/";

    // Plain data only: type names in a grid file are never honoured, "$type" reads as an unknown member.
    private static readonly JsonSerializerSettings _fileSettings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MaxDepth = 16,
    };

    /// <summary>A scene name that may become part of a resource path.</summary>
    public static bool IsValidSceneName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        foreach (var ch in name)
            if (ch is not ((>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-'))
                return false;
        return true;
    }

    /// <summary>Reads the grid file of the active scene; no file, an empty one or an unreadable one give no records.</summary>
    public List<GraphArchive> Load()
    {
        var scene = Runtime.Scenes.ActiveScene.Name;
        if (!IsValidSceneName(scene))
        {
            Log.Error($"Grid file refused: the scene name \"{scene}\" may only use letters, digits, '_' and '-'.");
            return [];
        }
        // A level without a grid file is probed instead; that is no error.
        var path = FieldsFolder + scene;
        var asset = Runtime.Resources.Exists<TextAsset>(path) ? Runtime.Resources.Load<TextAsset>(path) : null;
        if (asset is null || string.IsNullOrEmpty(asset.Text))
            return [];
        try
        {
            return ParseArchive(asset.Text);
        }
        catch (JsonException ex)
        {
            Log.Error("cant load " + FieldsFolder + scene + ": " + Extensions.ToPrintable(ex.Message));
            return [];
        }
    }

    /// <summary>
    /// Turns the base grid into grid-file text (column by column, compact) and names the authoring file it
    /// belongs in. Storing it there is the authoring tools' step; null when there is no grid or the scene
    /// name is unusable.
    /// </summary>
    public (string Path, string Text)? Save()
    {
        if (GraphsOriginal is null)
            return null;
        var records = new List<GraphArchive>(SizeX * SizeY);
        for (var x = 0; x < SizeX; x++)
            for (var y = 0; y < SizeY; y++)
                records.Add(ToArchive(GraphsOriginal[x, y]));
        Log.Info($"Total saved graphs {records.Count}");
        var text = WriteArchive(records);
        var scene = Runtime.Scenes.ActiveScene.Name;
        if (!IsValidSceneName(scene))
        {
            Log.Error($"Grid file refused: the scene name \"{scene}\" may only use letters, digits, '_' and '-'.");
            return null;
        }
        return (AuthoringFolder + scene + ".txt", text);
    }

    /// <summary>Parses grid-file text; throws the JSON library's error on malformed text.</summary>
    public static List<GraphArchive> ParseArchive(string text)
    {
        var records = JsonConvert.DeserializeObject<List<GraphArchive?>>(text, _fileSettings) ?? [];
        return records.OfType<GraphArchive>().ToList();
    }

    public static string WriteArchive(List<GraphArchive> records) =>
        JsonConvert.SerializeObject(records, Formatting.None, _fileSettings);

    private static GraphArchive ToArchive(Graph cell) => new()
    {
        X = cell.X,
        Y = cell.Y,
        IsHorizontal = cell.IsHorizontal,
        IsIsolate = cell.IsIsolate,
        IsFree = cell.IsFree,
        IsLinked = cell.IsLinked,
        IsVertical = cell.IsVertical,
        NormalizeMin = cell.NormalizeMin,
        Links = Cords(cell.Links),
        Neighborhood = Cords(cell.Neighborhood),
        Warps = Cords(cell.Warps),
        MultiplierDistance = cell.MultiplierDistance,
    };

    private static List<GraphCords> Cords(Graph[] cells) => cells.Select(c => new GraphCords(c.X, c.Y)).ToList();
}
