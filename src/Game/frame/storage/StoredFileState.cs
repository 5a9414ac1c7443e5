namespace Duskwater.Ironvale;

/// <summary>What reading one stored file found.</summary>
public enum StoredFileState
{
    /// <summary>No such file: nothing was ever saved under the key.</summary>
    Missing,

    /// <summary>Read and parsed; the value may still be null (an empty file, "null").</summary>
    Loaded,

    /// <summary>The file is there but could not be read: a disk or permission error. Its content is unknown, not bad.</summary>
    Unreadable,

    /// <summary>Read, but not a record of the asked type in either stored form.</summary>
    Damaged,

    /// <summary>Read, but it names a type that is not one of the game's stored types.</summary>
    ForeignType,
}
