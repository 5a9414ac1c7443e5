using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Duskwater.Engine;

/// <summary>
/// Key-value player preferences of int, float and string values, kept in one JSON file. Changes are
/// written atomically at the end of the frame in which they happen, and on <see cref="Save"/>.
/// A damaged file is reported, kept beside as "&lt;file&gt;.bad-&lt;UTC time&gt;", and the preferences start empty. A write that fails is reported once and
/// retried at the next change, without a line per frame, until one succeeds.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private bool _saveFailing;
    private readonly WriteHold _hold;

    /// <summary>In-memory preferences (tests).</summary>
    public Preferences() => _hold = new WriteHold(Save);

    public Preferences(string filePath)
        : this()
    {
        _path = filePath;
        Load();
    }

    public bool IsDirty { get; private set; }

    public string? FilePath => _path;

    /// <summary>
    /// Why the file could not be read at load (a disk or permission error, not damage); null when it
    /// was read or absent. While set, nothing is written to the file: it may hold everything intact.
    /// </summary>
    public string? ReadFailure { get; private set; }

    /// <summary>Where the damaged file found at load was kept ("&lt;file&gt;.bad-&lt;UTC time&gt;"); null when none was found.</summary>
    public string? KeptDamagedCopy { get; private set; }

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
    }

    public void SetInt(string key, int value) => Set(key, new JValue(value));

    public void SetFloat(string key, float value) => Set(key, new JValue((double)value));

    public void SetString(string key, string value) => Set(key, new JValue(value ?? ""));

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.Integer ? SafeInt(v) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type is JTokenType.Float or JTokenType.Integer ? (float)(double)v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.String ? (string)v! : defaultValue;

    /// <summary>
    /// Keeps <see cref="Save"/> from writing until the returned scope is disposed, which then writes once
    /// if anything changed: for a run of changes whose steps between are worth no write of their own.
    /// Scopes may nest; the outermost one writes.
    /// </summary>
    public IDisposable HoldSaves() => _hold.Begin();

    /// <summary>Writes the file now if anything changed. Write failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        if (_hold.IsHeld)
            return;
        if (!IsDirty || _path is null || ReadFailure is not null)
        {
            IsDirty = false;
            return;
        }
        try
        {
            var obj = new JObject();
            foreach (var (k, v) in _values)
                obj[k] = v;
            AtomicFile.WriteAllText(_path, obj.ToString(Formatting.Indented));
            IsDirty = false;
            if (_saveFailing)
                Log.Info($"Preferences are saved to \"{_path}\" again.");
            _saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing)
                Log.Error($"Preferences could not be saved to \"{_path}\": {Printable(ex.Message)} (kept in memory; no more lines until a save succeeds)");
            _saveFailing = true;
        }
    }

    private void Set(string key, JValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        IsDirty = true;
    }

    private static int SafeInt(JValue v)
    {
        var l = (long)v;
        return l is > int.MaxValue or < int.MinValue ? 0 : (int)l;
    }

    private void Load()
    {
        if (_path is null)
            return;
        AtomicFile.CleanLeftovers(_path);
        if (!File.Exists(_path))
            return;
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not known to be damaged: the file stays as it is, and nothing is written over it.
            ReadFailure = Printable(ex.Message);
            Log.Error($"Preferences file \"{_path}\" cannot be read: {ReadFailure.TrimEnd('.')}; nothing is written to it.");
            return;
        }
        try
        {
            var obj = JObject.Parse(text);
            foreach (var (k, token) in obj)
                if (token is JValue v && v.Type is JTokenType.Integer or JTokenType.Float or JTokenType.String)
                    _values[k] = v;
        }
        catch (JsonException ex)
        {
            _values.Clear();
            KeptDamagedCopy = KeepDamaged(_path);
            var kept = KeptDamagedCopy is null ? "" : $" (kept as \"{Path.GetFileName(KeptDamagedCopy)}\")";
            Log.Error($"Preferences file \"{_path}\" is damaged and was ignored: {Printable(ex.Message)}{kept}");
        }
    }

    /// <summary>
    /// Renames a damaged file to "&lt;name&gt;.bad-&lt;UTC time&gt;" beside it, so the next save does not
    /// overwrite what it held; null when it cannot be renamed.
    /// </summary>
    private static string? KeepDamaged(string path)
    {
        var stamp = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var kept = stamp;
        for (var n = 2; File.Exists(kept); n++)
            kept = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, kept);
            return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Damaged preferences file \"{path}\" could not be kept aside: {Printable(ex.Message)}");
            return null;
        }
    }

    /// <summary>
    /// A message that may quote bytes of a damaged file, with control characters, undecodable bytes and
    /// other invisible characters escaped, so a log line never carries them raw.
    /// </summary>
    internal static string Printable(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            var category = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || c == '\uFFFD' || category is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned)
                sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
