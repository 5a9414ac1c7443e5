/*
 * Checks how table cells of text turn into values, lists, pairs and maps through the static
 * Extensions helpers. The tests climb from a single value (ConvertValue) to separated lists, then
 * to key:value pairs, and finally to maps and pair lists made of such pairs. Wrong text must end
 * in a FormatException, while an empty or null list cell gives an empty list. The map tests also
 * read the runtime's log, because a repeated key is reported there and not thrown.
 */
using System.Globalization;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class CellParsingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log read through this runtime
    /// starts empty every time.
    /// </summary>
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The members are separate bits, so a cell may combine them: "Damage, speed" is 1 | 4 = 5.
    /// </summary>
    [Flags]
    public enum Stat
    {
        None = 0,
        Damage = 1,
        Health = 2,
        Speed = 4,
    }

    [Fact]
    public void SplitToList_KeepsEmptyPieces_WhichOnlyTextAccepts()
    {
        // Two separators in a row leave an empty middle piece. As text it is a valid value; as a
        // number or enumeration it cannot be converted.
        Assert.Equal(["1", "", "2"], Extensions.SplitToList<string>("1##2", "#"));
        Assert.Throws<FormatException>(() => Extensions.SplitToList<int>("1##2", "#"));
        Assert.Throws<FormatException>(() => Extensions.SplitToList<Stat>("Damage#", "#"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void SplitToList_OfAnEmptyCell_IsAnEmptyList(string? cell)
    {
        Assert.Empty(Extensions.SplitToList<int>(cell, "#"));
        Assert.Empty(Extensions.SplitToList<Stat>(cell, "#"));
    }

    [Fact]
    public void SplitToList_ConvertsEachPiece_WithHexIntegers()
    {
        // Pieces are trimmed, and 0x1F is read as 31. The hex form belongs to list cells:
        // ConvertValue<int> refuses "0x10" below.
        Assert.Equal([31, -4, 7], Extensions.SplitToList<int>("0x1F# -4 #7", "#"));
        Assert.Equal([Stat.Damage, Stat.Speed, Stat.Health], Extensions.SplitToList<Stat>("damage#SPEED# Health", "#"));
        // The separator text is a set of characters, not one token: "#," splits at either sign.
        Assert.Equal(["a", "b", "c"], Extensions.SplitToList<string>("a#b,c", "#,"));
    }

    /// <summary>
    /// Numbers need not match a named member: 64 and -1 come back as they are.
    /// </summary>
    [Theory]
    [InlineData("damage", Stat.Damage)]
    [InlineData("  Health ", Stat.Health)]
    [InlineData("Damage, speed", Stat.Damage | Stat.Speed)]
    [InlineData("2", Stat.Health)]
    [InlineData("64", (Stat)64)]
    [InlineData("-1", (Stat)(-1))]
    [InlineData("+4", Stat.Speed)]
    public void ConvertValue_ReadsEnumerationNamesAndNumbers(string text, Stat expected) =>
        Assert.Equal(expected, Extensions.ConvertValue<Stat>(text));

    [Theory]
    [InlineData("Dmg")]
    [InlineData("")]
    [InlineData("Damage:5")]
    public void ConvertValue_RefusesTextThatIsNoEnumerationValue(string text) =>
        Assert.Throws<FormatException>(() => Extensions.ConvertValue<Stat>(text));

    /// <summary>
    /// The comma is a group sign and is skipped wherever it stands, so "1,5" is 15 and not one and
    /// a half.
    /// </summary>
    [Theory]
    [InlineData("1,5", 15f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(" 2e3 ", 2000f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("1,000.5", 1000.5f)]
    public void ConvertValue_ReadsFloatsIndependentOfCulture(string text, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // German swaps the roles of point and comma, so a conversion that used the current culture
        // would give different numbers here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, Extensions.ConvertValue<float>(text));
        }
        finally
        {
            // Restored even when the assertion fails, so that the German culture does not reach
            // later code on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("0x10")]
    [InlineData("")]
    public void ConvertValue_RefusesWhatIsNoPlainInteger(string text) =>
        Assert.Throws<FormatException>(() => Extensions.ConvertValue<int>(text));

    [Fact]
    public void ConvertValue_KeepsTextUnchanged() => Assert.Equal(" a b ", Extensions.ConvertValue<string>(" a b "));

    [Fact]
    public void GetStringSplitKeyPair_TakesTheFirstTwoPieces()
    {
        // The third piece, 9, is ignored.
        Assert.Equal(new KeyValuePair<Stat, float>(Stat.Health, 1.5f), Extensions.GetStringSplitKeyPair<Stat, float>("Health:1.5:9", ':'));
        Assert.Equal(new KeyValuePair<Stat, float>(Stat.Damage, 5f), Extensions.GetStringSplitKeyPair<Stat, float>("damage:5", ':'));
        // Empty text gives the default pair, None and 0, whereas text with a key but no value is
        // refused.
        Assert.Equal(default, Extensions.GetStringSplitKeyPair<Stat, int>("", ':'));
        Assert.Throws<FormatException>(() => Extensions.GetStringSplitKeyPair<Stat, float>("Health", ':'));
        Assert.Throws<FormatException>(() => Extensions.GetStringSplitKeyPair<Stat, float>("Dmg:5", ':'));
    }

    [Fact]
    public void Map_KeepsTheFirstPairOfAKey_AndLogsTheRepeat()
    {
        var map = Extensions.GetDictionaryBySplitKeyValuePair<Stat, float>("Damage:5#Damage:7", '#');

        Assert.Equal([new KeyValuePair<Stat, float>(Stat.Damage, 5f)], map);
        // The refused pair is logged as information, with the value that was dropped; the map
        // keeps 5.
        Assert.Equal(["error Damage:7"], _t.Log.Infos);
    }

    [Fact]
    public void Map_KeepsTheCellOrder()
    {
        var map = Extensions.GetDictionaryBySplitKeyValuePair<string, int>("rifle:3#pistol:1#axe:2", '#');

        Assert.Equal(["rifle", "pistol", "axe"], map.Keys);
        Assert.Equal([3, 1, 2], map.Values);
    }

    [Fact]
    public void Map_TrailingSeparator_AddsTheZeroValue_OrLogsItAsARepeat()
    {
        var added = Extensions.GetDictionaryBySplitKeyValuePair<Stat, int>("Damage:5#", '#');
        // "Damage:5#" splits into "Damage:5" and an empty piece, and the empty piece becomes the
        // default pair None:0.
        Assert.Equal([Stat.Damage, Stat.None], added.Keys);
        Assert.Equal(0, added[Stat.None]);

        // Here None is already taken by the first pair, so the same default pair counts as a
        // repeat.
        Extensions.GetDictionaryBySplitKeyValuePair<Stat, int>("None:3#", '#');
        Assert.Equal(["error None:0"], _t.Log.Infos);

        // The default of a text key is null, which cannot serve as a dictionary key, so this cell
        // is refused.
        Assert.Throws<FormatException>(() => Extensions.GetDictionaryBySplitKeyValuePair<string, int>("rifle:3#", '#'));
    }

    [Fact]
    public void PairList_KeepsRepeats_InOrder()
    {
        var list = Extensions.GetListBySplitKeyValuePair<Stat, int>("Health:1#Damage:2#Health:3", '#');

        Assert.Equal([Stat.Health, Stat.Damage, Stat.Health], list.Select(p => p.Key));
        Assert.Equal([1, 2, 3], list.Select(p => p.Value));
        // A list has no unique keys to guard, so the repeated Health above leaves no log line.
        Assert.Empty(Extensions.GetListBySplitKeyValuePair<Stat, int>(null, '#'));
        Assert.Empty(_t.Log.Infos);
    }
}
