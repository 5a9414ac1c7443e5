namespace Duskwater.Engine;

/// <summary>
/// Loads resources by path without extension ("Graphics/Icons/gold") from registered templates and
/// from files under the content root, and caches them. Paths are checked by <see cref="ResourcePath"/>
/// and every read stays inside the content root. A missing resource logs one error and gives null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Prefab> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FileLoader> _loaders = [];
    private readonly Dictionary<(Type, string), object?> _cache = [];
    private readonly string _root;

    private sealed record FileLoader(string[] Extensions, Func<string, string, object?> Load);

    public ResourceStore(string contentRoot)
    {
        _root = Path.GetFullPath(contentRoot);
        RegisterLoader(new[] { ".txt", ".json", ".tsv", ".csv", ".md", "" }, (path, name) => new TextAsset(name, File.ReadAllText(path)));
        Backends.Raylib.EngineCodecs.Register(this);
    }

    public string ContentRoot => _root;

    /// <summary>Registers a template under a path; loading the path as <see cref="Prefab"/> returns it.</summary>
    public void RegisterTemplate(string path, Func<GameRuntime, Transform?, GameObject> build)
    {
        Check(path);
        _templates[path] = new Prefab(path, build);
        _cache.Remove((typeof(Prefab), path));
    }

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Adds a file loader for a resource type; extensions are tried in order (with the dot).</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, string, T?> load) where T : class =>
        _loaders[typeof(T)] = new FileLoader(extensions, (p, n) => load(p, n));

    public T? Load<T>(string path) where T : class
    {
        var reason = ResourcePath.Validate(path);
        if (reason is not null)
        {
            Log.Error($"Resource path refused: \"{path}\": {reason}.");
            return null;
        }
        var key = (typeof(T), path);
        if (_cache.TryGetValue(key, out var cached))
            return cached as T;

        object? result = null;
        if (typeof(T) == typeof(Prefab))
        {
            _templates.TryGetValue(path, out var prefab);
            result = prefab;
        }
        else if (_loaders.TryGetValue(typeof(T), out var loader))
        {
            var file = FindFile(path, loader.Extensions);
            if (file is not null)
            {
                try
                {
                    result = loader.Load(file, Path.GetFileNameWithoutExtension(path));
                }
                catch (Exception ex)
                {
                    Log.Error($"Resource \"{path}\" could not be read: {ex.Message}");
                }
            }
        }
        if (result is null)
            Log.Error($"Resource not found: \"{path}\" ({typeof(T).Name}).");
        _cache[key] = result;
        return result as T;
    }

    /// <summary>Every resource of the type directly inside a folder (templates registered under it included), ordered by name.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        var reason = ResourcePath.Validate(folder);
        if (reason is not null)
        {
            Log.Error($"Resource path refused: \"{folder}\": {reason}.");
            return list;
        }
        var prefix = folder.TrimEnd('/') + "/";
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (typeof(T) == typeof(Prefab))
        {
            foreach (var key in _templates.Keys)
                if (key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0)
                    names.Add(key);
        }
        else if (_loaders.TryGetValue(typeof(T), out var loader))
        {
            var dir = Resolve(folder);
            if (dir is not null && Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir))
                {
                    var ext = Path.GetExtension(file);
                    if (loader.Extensions.Contains(ext, StringComparer.OrdinalIgnoreCase) && ResourcePath.IsValid(Path.GetFileName(file)))
                        names.Add(prefix + Path.GetFileNameWithoutExtension(file));
                }
            }
        }
        foreach (var name in names)
        {
            var item = Load<T>(name);
            if (item is not null)
                list.Add(item);
        }
        return list;
    }

    /// <summary>True when a file exists at exactly this relative path (with its extension).</summary>
    public bool FileExists(string relativePath)
    {
        var full = ResourcePath.IsValid(relativePath) ? Resolve(relativePath) : null;
        return full is not null && File.Exists(full);
    }

    /// <summary>
    /// True when <see cref="Load{T}"/> would find something at the path: a template, or a file that the
    /// type's loader reads. Logs nothing, for callers to whom a missing resource is normal.
    /// </summary>
    public bool Exists<T>(string path) where T : class
    {
        if (!ResourcePath.IsValid(path))
            return false;
        if (_cache.TryGetValue((typeof(T), path), out var cached))
            return cached is not null;
        if (typeof(T) == typeof(Prefab))
            return _templates.ContainsKey(path);
        return _loaders.TryGetValue(typeof(T), out var loader) && FindFile(path, loader.Extensions) is not null;
    }

    /// <summary>Reads a file at a relative path with its extension; throws when refused or missing.</summary>
    public string ReadText(string relativePath)
    {
        Check(relativePath);
        var full = Resolve(relativePath) ?? throw new IOException($"Resource path escapes the content folder: \"{relativePath}\".");
        return File.ReadAllText(full);
    }

    /// <summary>The full path of a file under the content root, or null when the path is refused or missing.</summary>
    public string? GetFilePath(string relativePath)
    {
        var full = ResourcePath.IsValid(relativePath) ? Resolve(relativePath) : null;
        return full is not null && File.Exists(full) ? full : null;
    }

    public void ClearCache() => _cache.Clear();

    private string? FindFile(string path, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var full = Resolve(path + ext);
            if (full is not null && File.Exists(full))
                return full;
        }
        return null;
    }

    private string? Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        var rootWithSep = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) || full == _root ? full : null;
    }

    private static void Check(string path)
    {
        var reason = ResourcePath.Validate(path);
        if (reason is not null)
            throw new ArgumentException($"Resource path refused: \"{path}\": {reason}.", nameof(path));
    }
}
