using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// The ad unit ids issued by the mediation platform, read from the content file
/// "Config/advertisement.json" so that no id lives in the source.
/// </summary>
public sealed class AdUnitSettings
{
    public const string ResourcePath = "Config/advertisement";

    public string RewardedUnitId { get; set; } = "";

    public string BannerUnitId { get; set; } = "";

    public string InterstitialUnitId { get; set; } = "";

    /// <summary>The shipped ids; a missing or unreadable file is reported and gives empty ids (no ad then loads).</summary>
    public static AdUnitSettings Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var asset = resources.Load<TextAsset>(ResourcePath);
        if (asset is null || string.IsNullOrWhiteSpace(asset.Text))
        {
            Log.Error("The ad unit ids are missing (" + ResourcePath + ".json); no ad can be loaded.");
            return new AdUnitSettings();
        }
        try
        {
            return JsonConvert.DeserializeObject<AdUnitSettings>(asset.Text) ?? new AdUnitSettings();
        }
        catch (JsonException ex)
        {
            Log.Error("The ad unit ids cannot be read (" + ex.Message + "); no ad can be loaded.");
            return new AdUnitSettings();
        }
    }
}
