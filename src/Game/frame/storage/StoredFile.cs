namespace Duskwater.Ironvale;

/// <summary>The outcome of reading one stored file: its state, the value when it loaded, and why it did not.</summary>
public readonly record struct StoredFile<T>(StoredFileState State, T? Value, string Path, string? Reason)
{
    public bool IsLoaded => State == StoredFileState.Loaded;

    /// <summary>The file is there and is not the record it should be (damaged or of a foreign type).</summary>
    public bool IsBad => State is StoredFileState.Damaged or StoredFileState.ForeignType;
}
