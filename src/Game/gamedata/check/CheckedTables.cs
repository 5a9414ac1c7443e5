using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Duskwater.Ironvale;

/// <summary>
/// The content rules' verdict kept between starts: a hash of the tables' text exactly as this start
/// read it, together with the builds of the game and the engine (the rules and the templates they
/// build are code). A start whose tables hash to the kept value was checked already; any other text,
/// a new build or a damaged record checks the rules again. The record is only a shortcut, so it is
/// written plainly: a torn one merely fails to match.
/// </summary>
/// <remarks>
/// The hash guards against an edited or damaged table, not against an attacker, so it is a plain
/// 128-bit multiplicative hash: a cryptographic one loads the system's crypto library, which costs a
/// start more than reading all the tables. Each step maps the state one to one for a given input, so
/// two texts of the same parts that differ in one place never meet.
/// </remarks>
internal sealed class CheckedTables
{
    /// <summary>The record's name in the data folder.</summary>
    public const string FileName = "tables-checked";

    // The 128-bit FNV prime and offset basis.
    private static readonly UInt128 _prime = new(0x0000000001000000, 0x000000000000013B);
    private static readonly UInt128 _basis = new(0x6C62272E07BB0142, 0x62B821756295C58D);

    private UInt128 _state = _basis;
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
        Add(MemoryMarshal.AsBytes(text.AsSpan()));
    }

    /// <summary>The hash of the builds and of every sheet added, in hexadecimal.</summary>
    public string Value => _value ??= Hex(_state);

    /// <summary>
    /// Where the build keeps the record of a start it made on its own tables, so that a first start
    /// in a new data folder skips the rules too: beside the data bases, under the content root.
    /// </summary>
    public static string BuildRecordFolder(string contentRoot) => Path.Combine(contentRoot, "Tables");

    /// <summary>True when the record in that folder (a data folder, or the build's) says these very tables passed the rules.</summary>
    public bool PassedBefore(string folder)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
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
        Mix((ulong)bytes.Length);
        var words = bytes.Length / sizeof(ulong);
        foreach (var word in MemoryMarshal.Cast<byte, ulong>(bytes[..(words * sizeof(ulong))]))
            Mix(BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word));
        Span<byte> tail = stackalloc byte[sizeof(ulong)];
        tail.Clear();
        bytes[(words * sizeof(ulong))..].CopyTo(tail);
        Mix(BinaryPrimitives.ReadUInt64LittleEndian(tail));
    }

    private void Mix(ulong word) => _state = (_state ^ word) * _prime;

    private static string Hex(UInt128 value)
    {
        Span<byte> bytes = stackalloc byte[16];
        BinaryPrimitives.WriteUInt128BigEndian(bytes, value);
        return Convert.ToHexStringLower(bytes);
    }
}
