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

    // The 128-bit FNV offset basis; the prime is 2^88 + 0x13B.
    private const ulong BasisHigh = 0x6C62272E07BB0142;
    private const ulong BasisLow = 0x62B821756295C58D;
    private const ulong PrimeLow = 0x13B;
    private const int PrimeShift = 88 - 64;

    // The state's two halves: the runtime's 128-bit type is compiled afresh at every start, and
    // slowly, while plain 64-bit words are compiled ahead.
    private ulong _high = BasisHigh;
    private ulong _low = BasisLow;
    private string? _value;

    public CheckedTables()
    {
        AddBuild(typeof(CheckedTables).Assembly.ManifestModule.ModuleVersionId);
        AddBuild(typeof(Duskwater.Engine.GameRuntime).Assembly.ManifestModule.ModuleVersionId);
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
    public string Value => _value ??= Hex(_high, _low);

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

    // A build goes in as its id's 32 lower-case hex digits; spelt here, since the runtime's own
    // formatting of an id and of hex is compiled afresh at every start.
    private void AddBuild(Guid id)
    {
        Span<byte> raw = stackalloc byte[16];
        id.TryWriteBytes(raw, bigEndian: true, out _);
        Span<byte> digits = stackalloc byte[32];
        HexDigits(raw, digits);
        Add(digits);
    }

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

    // (state ^ word) * prime modulo 2^128, the prime's high bit a shift of the low half.
    private void Mix(ulong word)
    {
        var low = _low ^ word;
        var carry = Math.BigMul(low, PrimeLow, out var product);
        _high = (_high * PrimeLow) + carry + (low << PrimeShift);
        _low = product;
    }

    private static string Hex(ulong high, ulong low)
    {
        Span<byte> bytes = stackalloc byte[16];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, high);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[8..], low);
        Span<byte> digits = stackalloc byte[32];
        HexDigits(bytes, digits);
        return Encoding.ASCII.GetString(digits);
    }

    private static void HexDigits(ReadOnlySpan<byte> bytes, Span<byte> digits)
    {
        ReadOnlySpan<byte> hex = "0123456789abcdef"u8;
        for (var i = 0; i < bytes.Length; i++)
        {
            digits[2 * i] = hex[bytes[i] >> 4];
            digits[(2 * i) + 1] = hex[bytes[i] & 0xF];
        }
    }
}
