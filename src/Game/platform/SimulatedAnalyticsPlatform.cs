using System.Globalization;
using System.Text;
using Duskwater.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// The desktop's analytics platform: every event becomes one JSON line in "analytics-events.jsonl" in
/// the data folder and one information line in the log. The file is rotated at 1 MB: the full file
/// becomes "analytics-events.1.jsonl" (replacing an older one), so at most two files exist. Remote
/// configuration is read from "remote_config.json" in the data folder, a JSON object of settings; a
/// missing file means no settings. Without a data folder only the log is written. Main thread only.
/// </summary>
public sealed class SimulatedAnalyticsPlatform : IAnalyticsPlatform
{
    public const string EventsFileName = "analytics-events.jsonl";
    public const string OlderEventsFileName = "analytics-events.1.jsonl";
    public const string RemoteConfigFileName = "remote_config.json";
    public const long RotateBytes = 1024 * 1024;

    /// <summary>The start of the log line of a design event; the event's name follows.</summary>
    public const string DesignLinePrefix = "Analytics design event: ";

    private readonly string? _folder;
    private readonly Func<DateTime> _utcNow;
    private Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private string _userId = "";
    private bool _writeFailed;

    /// <param name="folder">The data folder the files live in; null writes the log only.</param>
    /// <param name="utcNow">The time stamp of each line; the system clock unless given.</param>
    public SimulatedAnalyticsPlatform(string? folder, Func<DateTime>? utcNow = null)
    {
        _folder = folder;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public event Action? RemoteConfigsUpdated;

    public string? EventsPath => _folder is null ? null : Path.Combine(_folder, EventsFileName);

    public bool IsInitialized { get; private set; }

    public void SetCustomId(string userId) => _userId = userId ?? "";

    /// <summary>Reads the remote configuration and announces it.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        _remote = ReadRemoteConfig();
        RemoteConfigsUpdated?.Invoke();
    }

    public void NewDesignEvent(string eventName)
    {
        Log.Info(DesignLinePrefix + eventName);
        Write(new JObject { ["kind"] = "design", ["event"] = eventName });
    }

    public void NewDesignEvent(string eventName, float value)
    {
        Log.Info(DesignLinePrefix + eventName + " = " + value.ToString(CultureInfo.InvariantCulture));
        Write(new JObject { ["kind"] = "design", ["event"] = eventName, ["value"] = value });
    }

    public void NewProgressionEvent(AnalyticsProgressionStatus status, string progression)
    {
        Log.Info("Analytics progression event: " + status + " " + progression);
        Write(new JObject { ["kind"] = "progression", ["status"] = status.ToString(), ["progression"] = progression });
    }

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Analytics business event: {0} {1} {2} {3}", currency, amount, itemType, itemId));
        Write(new JObject
        {
            ["kind"] = "business",
            ["currency"] = currency,
            ["amount"] = amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
            ["cartType"] = cartType,
        });
    }

    public void NewAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string adNetwork, string placement, int duration)
    {
        Log.Info("Analytics ad event: " + action + " " + type + " " + placement);
        Write(new JObject
        {
            ["kind"] = "ad",
            ["action"] = action.ToString(),
            ["type"] = type.ToString(),
            ["network"] = adNetwork,
            ["placement"] = placement,
            ["duration"] = duration,
        });
    }

    public string? GetRemoteConfigsValueAsString(string key) => _remote.TryGetValue(key, out var value) ? value : null;

    private void Write(JObject line)
    {
        if (_folder is null)
            return;
        line.AddFirst(new JProperty("user", _userId));
        line.AddFirst(new JProperty("time", _utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)));
        var text = line.ToString(Formatting.None) + "\n";
        try
        {
            Directory.CreateDirectory(_folder);
            var path = Path.Combine(_folder, EventsFileName);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + Encoding.UTF8.GetByteCount(text) > RotateBytes)
                File.Move(path, Path.Combine(_folder, OlderEventsFileName), overwrite: true);
            File.AppendAllText(path, text, new UTF8Encoding(false));
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Events are fire-and-forget: say once why the file stopped, and go on with the log.
            if (!_writeFailed)
                Log.Error("Analytics events cannot be written to the data folder: " + ex.Message);
            _writeFailed = true;
        }
    }

    private Dictionary<string, string> ReadRemoteConfig()
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (_folder is null)
            return settings;
        var path = Path.Combine(_folder, RemoteConfigFileName);
        if (!File.Exists(path))
            return settings;
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            foreach (var (key, value) in root)
                if (value is not null)
                    settings[key] = value.Type == JTokenType.String ? (string)value! : value.ToString(Formatting.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("The remote configuration \"" + path + "\" cannot be read (" + ex.Message + "); no remote settings apply.");
        }
        return settings;
    }
}
