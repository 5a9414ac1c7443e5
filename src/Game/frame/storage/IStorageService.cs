namespace Duskwater.Ironvale;

/// <summary>A key-value store: on disk as one file per key, or in memory for the life of the process.</summary>
public interface IStorageService
{
    void Save(string key, object? data);

    /// <summary>The stored value, or the default of <typeparamref name="T"/> when there is none.</summary>
    T? Load<T>(string key);

    T? LoadDefault<T>(string key);

    void Remove(string key);

    void Clear();

    bool IsDataExists(string key);
}
