using Duskwater.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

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
/// Main thread only, but for the worker of a read ahead (<see cref="StartReadAhead{T}"/>), which only
/// reads the file and parses it.
/// </remarks>
public sealed partial class JsonDiskStorageService : IStorageService
{
    public const string EncodeFilePrefix = ".mwk";

    private readonly AppInfo _app;
    private readonly StoredFileSystem _files;
    // The reads the start-up began ahead of this store's, when it belongs to a runtime.
    private readonly StoredReadAheads? _readAheads;
    private readonly JsonSerializerSettings _serializerSettings;
    private string _subFolder = "";

    /// <summary>A store in the data folder of the runtime current on this thread, through that runtime's files.</summary>
    public JsonDiskStorageService(string subFolder)
        : this(GameContext.Current, subFolder)
    {
    }

    private JsonDiskStorageService(GameContext context, string subFolder)
        : this(context.Runtime.App, subFolder, files: context.Files)
    {
        _readAheads = context.ReadAheads;
    }

    public JsonDiskStorageService(AppInfo app, string subFolder, StoredTypeBinder? binder = null, StoredFileSystem? files = null)
    {
        _app = app;
        _files = files ?? StoredFileSystem.Disk;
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
        var path = GetFilePath(key);
        _readAheads?.Drop(path);
        _files.WriteAllText(path, text);
    }

    /// <summary>The stored value; the default of <typeparamref name="T"/> for a missing, unreadable or damaged file.</summary>
    public T? Load<T>(string key) => Read<T>(key).Value;

    /// <summary>
    /// Reads the file of <paramref name="key"/> and says what it found, so a caller can tell a file that
    /// is not there from one the disk would not give (keep it, never overwrite it) and from one whose
    /// content is bad (keep it aside). Temporary files of a write that never finished are removed first.
    /// </summary>
    /// <remarks>
    /// With <paramref name="fieldsOf"/> (what the file holds, for the log) a file that is a JSON object
    /// loads even when some of its fields cannot be read: each such field keeps its default and one
    /// error line names it. A file that is not JSON, not an object, or names a foreign type is still
    /// damaged as a whole.
    /// </remarks>
    public StoredFile<T> Read<T>(string key, string? fieldsOf = null) => Read<T>(key, fieldsOf, null);

    /// <summary>
    /// <see cref="Read{T}(string, string?)"/> that takes the text and its parse from <paramref name="ahead"/>
    /// when that read the same file and is done; otherwise the file is read here.
    /// </summary>
    public StoredFile<T> Read<T>(string key, string? fieldsOf, ReadAhead<T>? ahead)
    {
        CheckKey(key);
        if (!IsFolderValid)
        {
            Log.Error($"Player folder \"{_subFolder}\" is not a profile id; \"{key}\" is treated as missing.");
            return new StoredFile<T>(StoredFileState.Missing, default, "", null);
        }
        var path = GetFilePath(key);
        Attempt<T>? attempt;
        try
        {
            AtomicFile.CleanLeftovers(path);
            // Leftovers are other files than the one read, so a read made before their removal holds.
            ahead ??= _readAheads?.Take<T>(path);
            if (ahead is null || !ahead.TryTake(path, fieldsOf, UseEncode, out attempt))
                attempt = Attempt<T>.Run(this, path, fieldsOf, UseEncode);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var reason = Extensions.ToPrintable(ex.Message);
            Log.Info("Cant read file " + path + ": " + reason);
            return new StoredFile<T>(StoredFileState.Unreadable, default, path, reason);
        }
        if (attempt is null)
            return new StoredFile<T>(StoredFileState.Missing, default, path, null);

        if (attempt.FirstRead)
            return Loaded(attempt);
        Log.Info("Cant read file " + path + (UseEncode ? " try disable decode" : " try enable decode"));
        if (attempt.SecondRead)
            return Loaded(attempt);
        var failure = Extensions.ToPrintable(attempt.LastFailure!.Message);
        Log.Info("Cant read file " + path + ": " + failure);
        if (attempt.RefusedType is { } refused)
        {
            var named = Extensions.ToPrintable(refused.Message);
            Log.Error($"File \"{path}\" names a type that is not one of the game's stored types and was not loaded: {named}");
            return new StoredFile<T>(StoredFileState.ForeignType, default, path, named);
        }
        return new StoredFile<T>(StoredFileState.Damaged, default, path, failure);

        StoredFile<T> Loaded(Attempt<T> read)
        {
            foreach (var (field, reason) in read.SkippedFields)
                Log.Error($"The saved {fieldsOf} field \"{field}\" in \"{path}\" cannot be read ({reason}); it takes its default.");
            return new(StoredFileState.Loaded, read.Result, path, null);
        }
    }

    /// <summary>
    /// Renames the file of <paramref name="key"/> to "&lt;key&gt;.mwk.bad-&lt;UTC time&gt;" (with a number
    /// added when that name is taken) and returns the new file name. The file's bytes stay as they were.
    /// </summary>
    /// <exception cref="IOException">The file could not be renamed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be changed.</exception>
    public string KeepAside(string key, DateTime utcNow)
    {
        var path = GetFilePath(key);
        _readAheads?.Drop(path);
        var kept = BadCopyName(path, utcNow);
        _files.Move(path, kept);
        return Path.GetFileName(kept);
    }

    /// <summary>
    /// Reads the file of <paramref name="key"/> for a store that can start without it: a file that cannot
    /// be read, is damaged or names a foreign type is kept aside as "&lt;key&gt;.mwk.bad-&lt;UTC time&gt;" with
    /// an error line saying the store starts without its <paramref name="what"/>. When it cannot be kept
    /// aside either, <paramref name="held"/> is true: the caller must not write over it.
    /// </summary>
    public T? ReadOrKeepAside<T>(string key, string what, DateTime utcNow, out bool held)
    {
        held = false;
        var file = Read<T>(key);
        if (file.State is StoredFileState.Loaded or StoredFileState.Missing)
            return file.Value;
        var why = file.State switch
        {
            StoredFileState.Unreadable => "it cannot be read: " + file.Reason,
            StoredFileState.ForeignType => "it names a type that is not one of the game's stored types",
            _ => "it is damaged: " + file.Reason,
        };
        // The reason is a sentence of its own; the line goes on after it.
        why = why.TrimEnd('.');
        try
        {
            var kept = KeepAside(key, utcNow);
            Log.Error($"The file \"{file.Path}\" cannot be loaded: {why}. It is kept as \"{kept}\" and the game starts without its {what}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            held = true;
            Log.Error($"The file \"{file.Path}\" cannot be loaded: {why}. It cannot be kept aside either ({Extensions.ToPrintable(ex.Message)}), so it is not written over; the game starts without its {what}.");
        }
        return default;
    }

    /// <summary>The free name "&lt;path&gt;.bad-&lt;UTC time&gt;" (a number added when it is taken) for a damaged file kept beside its place.</summary>
    public static string BadCopyName(string path, DateTime utcNow) => CopyName(path, "bad", utcNow);

    /// <summary>The free name "&lt;path&gt;.&lt;tag&gt;-&lt;UTC time&gt;" (a number added when it is taken) for a copy kept beside a file.</summary>
    public static string CopyName(string path, string tag, DateTime utcNow)
    {
        var stamp = path + "." + tag + "-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var kept = stamp;
        for (var n = 2; File.Exists(kept); n++)
            kept = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return kept;
    }

    /// <summary>
    /// Removes what writes that never finished left in the folder: the temporary files of every key.
    /// A folder that cannot be listed is left alone.
    /// </summary>
    public void CleanLeftovers()
    {
        if (!IsFolderValid || !Directory.Exists(FolderPath))
            return;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(FolderPath, $".*{EncodeFilePrefix}.*{AtomicFile.TempSuffix}"))
                File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Cant clean folder " + FolderPath + ": " + Extensions.ToPrintable(ex.Message));
        }
    }

    /// <summary>The default of <typeparamref name="T"/>; no file is looked at.</summary>
    public T? LoadDefault<T>(string key) => default;

    public void Remove(string key)
    {
        CheckKey(key);
        if (!IsFolderValid)
            return;
        var path = GetFilePath(key);
        _readAheads?.Drop(path);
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

    /// <summary>Reads an object field by field: a field that cannot be read is skipped and named in <paramref name="skipped"/>.</summary>
    private T? ParseFields<T>(string json, List<(string Field, string Reason)> skipped)
    {
        JToken root;
        // The whole text must be JSON; its depth is no reason to refuse it, a too-deep field is refused below.
        using (var reader = new JsonTextReader(new StringReader(json)) { MaxDepth = null, DateParseHandling = DateParseHandling.None })
        {
            root = JToken.ReadFrom(reader);
            if (reader.Read())
                throw new JsonReaderException("Additional text after the JSON value.");
        }
        if (root is not JObject)
            throw new JsonSerializationException($"The file holds a JSON {root.Type}, not an object.");
        var settings = GameJson.CreateSettings(Formatting.None, _serializerSettings.SerializationBinder as StoredTypeBinder);
        settings.MaxDepth = null;
        settings.Error = (_, e) =>
        {
            // Only the innermost member handles it; a foreign type and the root stay fatal.
            if (!ReferenceEquals(e.CurrentObject, e.ErrorContext.OriginalObject) || e.ErrorContext.Path is not { Length: > 0 } path
                || StoredTypeRefusedException.FindIn(e.ErrorContext.Error) is not null)
                return;
            var field = TrimDeepPath(path);
            if (!skipped.Exists(s => s.Field == field))
                skipped.Add((field, Extensions.ToPrintable(e.ErrorContext.Error.Message)));
            e.ErrorContext.Handled = true;
        };
        return root.ToObject<T>(JsonSerializer.Create(settings));
    }

    // A value nested thousands deep names itself by its first few levels.
    private static string TrimDeepPath(string path) => path.Length <= 120 ? path : path[..120] + "…";

    /// <summary>The two ways of reading one file's text, remembering the last failure.</summary>
    internal sealed class Attempt<T>(JsonDiskStorageService owner, string text, string? fieldsOf)
    {
        /// <summary>
        /// Reads the file and parses it in the form this build writes, then, when that fails, in the
        /// other; null when there is no file.
        /// </summary>
        /// <exception cref="IOException">The file cannot be read.</exception>
        /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
        public static Attempt<T>? Run(JsonDiskStorageService owner, string path, string? fieldsOf, bool encodedFirst)
        {
            if (!File.Exists(path))
                return null;
            var attempt = new Attempt<T>(owner, owner._files.ReadAllText(path), fieldsOf);
            attempt.FirstRead = encodedFirst ? attempt.Decoded() : attempt.Plain();
            if (!attempt.FirstRead)
                attempt.SecondRead = encodedFirst ? attempt.Plain() : attempt.Decoded();
            return attempt;
        }

        /// <summary>The form this build writes was read.</summary>
        public bool FirstRead { get; private set; }

        /// <summary>The first form failed and the other was read.</summary>
        public bool SecondRead { get; private set; }

        public T? Result { get; private set; }

        public Exception? LastFailure { get; private set; }

        public Exception? RefusedType { get; private set; }

        /// <summary>The fields left at their defaults by the read that succeeded, with why.</summary>
        public List<(string Field, string Reason)> SkippedFields { get; private set; } = [];

        public bool Plain() => Try(skipped => Read(text, skipped));

        public bool Decoded() => Try(skipped => Read(Extensions.Base64Decode(text), skipped));

        private T? Read(string json, List<(string, string)> skipped) =>
            fieldsOf is null ? owner.Parse<T>(json) : owner.ParseFields<T>(json, skipped);

        private bool Try(Func<List<(string, string)>, T?> read)
        {
            try
            {
                var skipped = new List<(string Field, string Reason)>();
                Result = read(skipped);
                SkippedFields = skipped;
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
