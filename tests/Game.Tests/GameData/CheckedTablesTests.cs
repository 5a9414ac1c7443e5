/*
 * Compares the hash that CheckedTables builds up sheet by sheet with a plain reference version
 * written here on UInt128. The test gives both the same parts in the same order: the module ids of
 * two assemblies, then the name and the text of each sheet. A change of order, encoding or padding
 * on one side breaks the match.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class CheckedTablesTests
{
    /// <summary>
    /// The texts cover no bytes, a tail of 2 bytes, whole words only (20 chars, 40 bytes, 5 words)
    /// and 5 words with a tail of 4 bytes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("Id\tName\nsword\tSword\n")]
    [InlineData("ключ\tзначение\n\uFEFF1234567")]
    public void Value_IsThe128BitFnvOfTheBuildsAndTheSheets_AsTheRecordsOfEarlierBuildsHold(string text)
    {
        var hash = new CheckedTables();
        hash.Add(BalanceSheet.Localization, text);
        hash.Add(BalanceSheet.Stages, text + text);

        var expected = Fnv(
            Encoding.UTF8.GetBytes(typeof(CheckedTables).Assembly.ManifestModule.ModuleVersionId.ToString("N")),
            Encoding.UTF8.GetBytes(typeof(Duskwater.Engine.GameRuntime).Assembly.ManifestModule.ModuleVersionId.ToString("N")),
            Encoding.UTF8.GetBytes(nameof(BalanceSheet.Localization)),
            MemoryMarshal.AsBytes(text.AsSpan()).ToArray(),
            Encoding.UTF8.GetBytes(nameof(BalanceSheet.Stages)),
            MemoryMarshal.AsBytes((text + text).AsSpan()).ToArray());
        Assert.Equal(expected, hash.Value);
    }

    // The hash as the 128-bit type computes it: each part's length, then its 8-byte words, then its
    // tail padded with zeros, each mixed in as (state ^ word) * prime.
    private static string Fnv(params byte[][] parts)
    {
        var prime = new UInt128(0x0000000001000000, 0x000000000000013B);
        var state = new UInt128(0x6C62272E07BB0142, 0x62B821756295C58D);
        foreach (var part in parts)
        {
            // Mixing the length first tells "a" from "a\0", whose bytes are the same once padded.
            state = (state ^ (ulong)part.Length) * prime;
            var words = part.Length / 8;
            for (var i = 0; i < words; i++)
                state = (state ^ BinaryPrimitives.ReadUInt64LittleEndian(part.AsSpan(i * 8))) * prime;
            // Mixed in even when nothing is left over: 40 bytes take 1 + 5 + 1 rounds, and an
            // empty part takes 2.
            var tail = new byte[8];
            part.AsSpan(words * 8).CopyTo(tail);
            state = (state ^ BinaryPrimitives.ReadUInt64LittleEndian(tail)) * prime;
        }
        var bytes = new byte[16];
        BinaryPrimitives.WriteUInt128BigEndian(bytes, state);
        return Convert.ToHexStringLower(bytes);
    }
}
