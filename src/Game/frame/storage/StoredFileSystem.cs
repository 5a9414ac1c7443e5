using System.Text;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Where the game's stored files are read and written: the disk, whole files at a time, writes
/// atomic. A runtime's files go through <see cref="GameContext.Files"/>, so a test can make a read or
/// a write fail the way a disk or a permission does without touching the machine.
/// </summary>
public class StoredFileSystem
{
    /// <summary>The real disk.</summary>
    public static StoredFileSystem Disk { get; } = new();

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public virtual string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>Replaces the file whole: a temporary file in the same folder renamed over it.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public virtual void WriteAllText(string path, string text) => AtomicFile.WriteAllText(path, text);

    /// <summary>Renames a file; <paramref name="to"/> must not exist.</summary>
    /// <exception cref="IOException">The file cannot be renamed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be changed.</exception>
    public virtual void Move(string from, string to) => File.Move(from, to);
}
