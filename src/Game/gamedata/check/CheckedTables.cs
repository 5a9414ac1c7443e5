using System.Security.Cryptography;
using System.Text;

namespace Duskwater.Ironvale;

/// <summary>
/// The content rules' verdict kept between starts: a hash of the tables' text exactly as this start
/// read it, together with the builds of the game and the engine (the rules and the templates they
/// build are code). A start whose tables hash to the kept value was checked already; any other text,
/// a new build or a damaged record checks the rules again. The record is only a shortcut, so it is
/// written plainly: a torn one merely fails to match.
/// </summary>
internal sealed class CheckedTables
{
    /// <summary>The record's name in the data folder.</summary>
    public const string FileName = "tables-checked";

    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private string? _value;

    public CheckedTables()
    {
        Add(typeof(CheckedTables).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        Add(typeof(Duskwater.Engine.GameRuntime).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
    }

    /// <summary>Adds a sheet's text as it was read; call it in reading order, before <see cref="Value"/>.</summary>
    public void Add(BalanceSheet sheet, string text)
    {
        if (_value is not null)
            throw new InvalidOperationException("The hash is taken already.");
        Add(sheet.ToString());
        Add(System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan()));
    }

    /// <summary>The hash of the builds and of every sheet added, in hexadecimal.</summary>
    public string Value => _value ??= Convert.ToHexStringLower(_hash.GetHashAndReset());

    /// <summary>True when the data folder's record says these very tables passed the rules.</summary>
    public bool PassedBefore(string dataFolder)
    {
        try
        {
            var path = Path.Combine(dataFolder, FileName);
            return File.Exists(path) && File.ReadAllText(path) == Value;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps the record that these tables passed; a folder that cannot take it only costs the next start the check.</summary>
    public void RecordPassed(string dataFolder)
    {
        try
        {
            File.WriteAllText(Path.Combine(dataFolder, FileName), Value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Checked again next time.
        }
    }

    // Each part goes in with its length, so no two sets of parts run together into the same bytes.
    private void Add(string part) => Add(Encoding.UTF8.GetBytes(part));

    private void Add(ReadOnlySpan<byte> bytes)
    {
        Span<byte> length = stackalloc byte[sizeof(int)];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
        _hash.AppendData(length);
        _hash.AppendData(bytes);
    }
}
