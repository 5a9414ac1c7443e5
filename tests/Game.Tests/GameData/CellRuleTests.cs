/*
 * Pins how tab-separated sheet text is split into rows and how the cell readers turn a cell into a
 * number, flag, enum, pair or list. Row parses a one-row sheet so that a rule can be tried on a
 * literal cell; the parsing test calls Worksheet.Parse itself. Refused cells throw
 * BalanceSheetException, whose message counts rows from 1 with the header included, and columns
 * from 0.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

/// <summary>The general cell rules every sheet import reads by.</summary>
public class CellRuleTests
{
    private static WorksheetRow Row(params string[] cells) =>
        Worksheet.Parse(BalanceSheet.Weapons, "test", "A\tB\tC\n" + string.Join('\t', cells) + "\tend\n").Rows[0];

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("2,5", 25f)]
    [InlineData(" -3 ", -3f)]
    [InlineData("3-", -3f)]
    [InlineData("(4)", -4f)]
    [InlineData("1e2", 100f)]
    public void BroadFloat_IsCultureFree_WithTheCommaAGroupSeparator(string cell, float expected) =>
        Assert.Equal(expected, Row(cell).BroadFloat(0));

    [Theory]
    [InlineData("3-")]
    [InlineData("(4)")]
    [InlineData("")]
    [InlineData("two")]
    public void PlainFloat_RefusesTheBroadForms(string cell) =>
        Assert.Throws<BalanceSheetException>(() => Row(cell).PlainFloat(0));

    /// <summary>
    /// A null expectation stands for a throw. "3000000000" is above int.MaxValue (2147483647) and
    /// must be refused, not wrapped.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("100.0", null)]
    [InlineData("", null)]
    [InlineData("3000000000", null)]
    public void Int_TakesDigitsAndASign(string cell, int? expected)
    {
        if (expected is null)
            Assert.Throws<BalanceSheetException>(() => Row(cell).Int(0));
        else
            Assert.Equal(expected, Row(cell).Int(0));
    }

    [Theory]
    [InlineData("100.0", 100)]
    [InlineData("1,000", 1000)]
    [InlineData("100.5", null)]
    public void BroadInt_TakesFloatFormsWithZeroDecimals(string cell, int? expected)
    {
        if (expected is null)
            Assert.Throws<BalanceSheetException>(() => Row(cell).BroadInt(0));
        else
            Assert.Equal(expected, Row(cell).BroadInt(0));
    }

    [Theory]
    [InlineData("7\u0007\u001b[2J", "Weapons row 2, column 0 A: \"7\\u0007\\u001b[2J\" is not a whole number")]
    [InlineData("\uFFFD\u0000", "Weapons row 2, column 0 A: \"\\ufffd\\u0000\" is not a whole number")]
    public void Error_NamesTheCell_AndShowsItsBytesEscaped(string cell, string start)
    {
        var message = Assert.Throws<BalanceSheetException>(() => Row(cell).Int(0)).Message;
        Assert.StartsWith(start, message);
        // The whole message is searched, so no raw character may follow the checked start either.
        // U+FFFD is tested by itself because char.IsControl does not cover it.
        Assert.DoesNotContain(message, c => char.IsControl(c) || c == '\uFFFD');
    }

    [Theory]
    [InlineData(" true ", true)]
    [InlineData("FALSE", false)]
    public void Flag_IsTrueOrFalseInAnyCase(string cell, bool expected) => Assert.Equal(expected, Row(cell).Flag(0));

    [Fact]
    public void Flag_Yes_IsAnErrorNamingTheSheetRowAndColumn()
    {
        var error = Assert.Throws<BalanceSheetException>(() => Row("x", "yes").Flag(1));
        Assert.StartsWith("Weapons row 2, column 1 B: \"yes\"", error.Message);
    }

    /// <summary>
    /// "Mythic" matches no name and falls back to Usual, the zero value, without an error; " 3 " is
    /// trimmed and read as the number of Legendary.
    /// </summary>
    [Theory]
    [InlineData("Rare", ItemRarity.Rare, ItemRarity.Rare)]
    [InlineData("rare", ItemRarity.Usual, ItemRarity.Rare)]
    [InlineData(" 3 ", ItemRarity.Legendary, ItemRarity.Legendary)]
    [InlineData("Mythic", ItemRarity.Usual, ItemRarity.Usual)]
    [InlineData("", ItemRarity.Usual, ItemRarity.Usual)]
    public void Enum_MatchesNamesExactly_UnknownGivesZero(string cell, ItemRarity exact, ItemRarity ignoringCase)
    {
        Assert.Equal(exact, Row(cell).Enum<ItemRarity>(0));
        Assert.Equal(ignoringCase, Row(cell).EnumIgnoreCase<ItemRarity>(0));
    }

    [Fact]
    public void Pairs_AreBoxedAsTheirTypes_MapsKeepTheFirstOfAKey_ErrorsNameTheTypes()
    {
        var row = Row("Damage:5#Health:2.5#Damage:7", "rare:1#Rare:2", "rifle:3#");

        // Damage:7 is dropped because Damage already has 5. The values are compared boxed, so an
        // int 5 would not equal 5f.
        Assert.Equal([new(StatType.Damage, 5f), new(StatType.Health, 2.5f)], row.Map(0, typeof(StatType), typeof(float)));
        // A pair list keeps both entries, though the keys are one rarity once letter case is
        // ignored.
        Assert.Equal([new(ItemRarity.Rare, 1), new(ItemRarity.Rare, 2)], row.PairList(1, typeof(ItemRarity), typeof(int)));
        // The trailing # leaves an empty last piece, which is no pair.
        var message = Assert.Throws<BalanceSheetException>(() => row.Map(2, typeof(string), typeof(int))).Message;
        Assert.StartsWith("Weapons row 2, column 2 C: \"rifle:3#\" is not a list of String:Int32 pairs (", message);
    }

    [Fact]
    public void Lists_KeepOrDropEmptyPieces()
    {
        var row = Row("a##b", "", "rare#Epic");
        Assert.Equal(["a", "", "b"], row.TextList(0));
        Assert.Equal(["a", "b"], row.TextListDropEmpty(0));
        // An empty cell is an empty list, not a list of one empty text.
        Assert.Empty(row.TextList(1));
        Assert.Equal([ItemRarity.Rare, ItemRarity.Epic], row.ListOf<ItemRarity>(2));
        // An unknown name in a list throws, where a single enum cell gives zero.
        Assert.Throws<BalanceSheetException>(() => Row("Rare#Mythic").ListOf<ItemRarity>(0));
    }

    [Fact]
    public void Parse_SkipsTheHeaderAndEmptyLines_KeepsEmptyCells_NeedsAHeader()
    {
        var sheet = Worksheet.Parse(BalanceSheet.Stages, "test", "\uFEFFId\tNumber\r\n\r\na\t1\t\r\n\nb\n");
        Assert.Equal(["a", "1", ""], sheet.Rows[0].Cells);
        // The skipped blank line still counts, so the row reports its place in the text.
        Assert.Equal(3, sheet.Rows[0].Line);
        Assert.Equal(["b"], sheet.Rows[1].Cells);
        Assert.Throws<BalanceSheetException>(() => Worksheet.Parse(BalanceSheet.Stages, "test", ""));
    }
}
