namespace Duskwater.Ironvale;

/// <summary>
/// Objects kept in memory for the life of the process. It stores references, not copies: a caller
/// that loads an object and changes it changes the stored object.
/// </summary>
public sealed class RuntimeStorageService : IStorageService
{
    private readonly Dictionary<string, object?> _data = new(StringComparer.Ordinal);

    public void Save(string key, object? data) => _data[key] = data;

    /// <summary>The stored object; the default of <typeparamref name="T"/> for a missing key.</summary>
    /// <exception cref="InvalidCastException">The stored object is not a <typeparamref name="T"/>.</exception>
    public T? Load<T>(string key)
    {
        if (!_data.TryGetValue(key, out var value) || value is null)
            return default;
        if (value is T typed)
            return typed;
        throw new InvalidCastException($"\"{key}\" holds a {value.GetType().Name}, not a {typeof(T).Name}.");
    }

    public T? LoadDefault<T>(string key) => _data.ContainsKey(key) ? Load<T>(key) : default;

    public void Remove(string key) => _data.Remove(key);

    public void Clear() => _data.Clear();

    public bool IsDataExists(string key) => _data.ContainsKey(key);
}
