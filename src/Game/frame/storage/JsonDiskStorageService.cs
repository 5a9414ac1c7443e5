using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// One JSON file per key, "&lt;key&gt;.mwk", in a player's folder under the persistent data folder
/// (or in the data folder itself when the folder name is empty). Release builds wrap the text in
/// Base64; reading falls back to the other form, so either build reads the other's files.
/// </summary>
/// <remarks>
/// The folder name is a profile id: only a GUID in its 36-character form is accepted. Any other
/// name is "no such profile": nothing is read from it and nothing is written to it, so a tampered
/// preference cannot move reads or writes out of the data folder. Files are replaced atomically.
/// Main thread only.
/// </remarks>
public sealed class JsonDiskStorageService : IStorageService
{
    public const string EncodeFilePrefix = ".mwk";

    private readonly AppInfo _app;
    private readonly JsonSerializerSettings _serializerSettings;
    private string _subFolder = "";

    /// <summary>A store in the data folder of the runtime current on this thread.</summary>
    public JsonDiskStorageService(string subFolder)
        : this((GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current on this thread.")).App, subFolder)
    {
    }

    public JsonDiskStorageService(AppInfo app, string subFolder, StoredTypeBinder? binder = null)
    {
        _app = app;
        _serializerSettings = GameJson.CreateSettings(Formatting.Indented, binder);
        SetSubFolder(subFolder);
    }

    public bool UseEncode => FileDataHelper.UseEncodeFor(_app);

    public string SubFolder => _subFolder;

    public void SetSubFolder(string? subFolder) => _subFolder = subFolder ?? "";

    /// <summary>True when the folder name is empty or a profile id.</summary>
    public bool IsFolderValid => _subFolder.Length == 0 || IsProfileId(_subFolder);

    public static bool IsProfileId(string? name) => name is { Length: 36 } && Guid.TryParseExact(name, "D", out _);

    /// <summary>The file that holds <paramref name="key"/>.</summary>
    public string GetFilePath(string key)
    {
        CheckKey(key);
        if (!IsFolderValid)
            throw new InvalidOperationException($"Player folder \"{_subFolder}\" is not a profile id.");
        return Path.Combine(FolderPath, key + EncodeFilePrefix);
    }

    public void Save(string key, object? data)
    {
        CheckKey(key);
        if (!IsFolderValid)
            throw new InvalidOperationException($"Player folder \"{_subFolder}\" is not a profile id; \"{key}\" was not saved.");
        var text = JsonConvert.SerializeObject(data, data?.GetType() ?? typeof(object), _serializerSettings);
        var folder = FolderPath;
        if (_subFolder.Length > 0 && !Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
            Log.Info("Create " + folder);
        }
        if (UseEncode)
            text = Extensions.Base64Encode(text);
        AtomicFile.WriteAllText(GetFilePath(key), text);
    }

    /// <summary>The stored value; the default of <typeparamref name="T"/> for a missing, unreadable or damaged file.</summary>
    public T? Load<T>(string key)
    {
        CheckKey(key);
        if (!IsFolderValid)
        {
            Log.Error($"Player folder \"{_subFolder}\" is not a profile id; \"{key}\" is treated as missing.");
            return default;
        }
        var path = GetFilePath(key);
        AtomicFile.CleanLeftovers(path);
        if (!File.Exists(path))
            return default;

        string text;
        try
        {
            text = File.ReadAllText(path, System.Text.Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Cant read file " + path + ": " + Extensions.ToPrintable(ex.Message));
            return default;
        }

        var attempt = new Attempt<T>(this, text);
        if (UseEncode)
        {
            if (attempt.Decoded())
                return attempt.Result;
            Log.Info("Cant read file " + path + " try disable decode");
            if (attempt.Plain())
                return attempt.Result;
        }
        else
        {
            if (attempt.Plain())
                return attempt.Result;
            Log.Info("Cant read file " + path + " try enable decode");
            if (attempt.Decoded())
                return attempt.Result;
        }
        Log.Info("Cant read file " + path + ": " + Extensions.ToPrintable(attempt.LastFailure!.Message));
        if (attempt.RefusedType is { } refused)
            Log.Error($"File \"{path}\" names a type that is not one of the game's stored types and was not loaded: {Extensions.ToPrintable(refused.Message)}");
        return default;
    }

    /// <summary>The default of <typeparamref name="T"/>; no file is looked at.</summary>
    public T? LoadDefault<T>(string key) => default;

    public void Remove(string key)
    {
        CheckKey(key);
        if (!IsFolderValid)
            return;
        var path = GetFilePath(key);
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>Does nothing: files are removed one key at a time.</summary>
    public void Clear()
    {
    }

    public bool IsDataExists(string key)
    {
        CheckKey(key);
        return IsFolderValid && File.Exists(GetFilePath(key));
    }

    private string FolderPath => _subFolder.Length == 0 ? _app.PersistentDataPath : Path.Combine(_app.PersistentDataPath, _subFolder);

    // Keys are the game's own constants; refusing separators keeps a mistaken one inside the folder.
    private static void CheckKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                throw new ArgumentException($"Storage key \"{key}\" may hold only letters, digits, '_' and '-'.", nameof(key));
    }

    private T? Parse<T>(string json) => JsonConvert.DeserializeObject<T>(json, _serializerSettings);

    /// <summary>The two ways of reading one file's text, remembering the last failure.</summary>
    private sealed class Attempt<T>(JsonDiskStorageService owner, string text)
    {
        public T? Result { get; private set; }

        public Exception? LastFailure { get; private set; }

        public Exception? RefusedType { get; private set; }

        public bool Plain() => Try(() => owner.Parse<T>(text));

        public bool Decoded() => Try(() => owner.Parse<T>(Extensions.Base64Decode(text)));

        private bool Try(Func<T?> read)
        {
            try
            {
                Result = read();
                return true;
            }
            catch (Exception ex)
            {
                LastFailure = ex;
                RefusedType ??= StoredTypeRefusedException.FindIn(ex);
                return false;
            }
        }
    }
}
