/*
 * Checks the short texts for time left, such as "1d 1h 1m". The first class passes in its own unit
 * words, so it tests only the choice of units and the rounding down; the second takes the words
 * from the current language.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class TimeHelperTests
{
    private const long Day = 86_400;
    private const long Hour = 3_600;
    private const long Minute = 60;
    private const long Now = 1_700_000_000;

    /// <summary>
    /// A key outside these four throws, so a helper that asks for another word fails the test.
    /// </summary>
    private static string Words(string key) => key switch
    {
        TimeHelper.DayKey => "d",
        TimeHelper.HourKey => "h",
        TimeHelper.MinuteKey => "m",
        TimeHelper.SecondKey => "s",
        _ => throw new ArgumentException("unexpected key " + key),
    };

    /// <summary>
    /// Seconds are dropped, so 59 gives "0h 0m", while 0 and below give the empty text.
    /// </summary>
    [Theory]
    [InlineData(Day + Hour + Minute + 1, "1d 1h 1m")]
    [InlineData(3599, "0h 59m")]
    [InlineData(59, "0h 0m")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void GetOfferData_GivesDaysHoursMinutes_OrHoursMinutes(long left, string expected) =>
        Assert.Equal(expected, TimeHelper.GetOfferData(left, Words));

    /// <summary>
    /// Shows the two largest units that fit: days and hours, hours and minutes, or minutes and
    /// seconds. Hours are not left out when zero, as in "40d 0h".
    /// </summary>
    [Theory]
    [InlineData(61, "1m 1s")]
    [InlineData(2 * Day + 3 * Hour, "2d 3h")]
    [InlineData(40 * Day, "40d 0h")]
    [InlineData(Hour + 5 * Minute + 9, "1h 5m")]
    [InlineData(1, "0m 1s")]
    [InlineData(0, "")]
    [InlineData(-100, "")]
    public void GetBuffTimeLeft_CountsDownToTheEnd(long ahead, string expected) =>
        Assert.Equal(expected, TimeHelper.GetBuffTimeLeft(Now + ahead, Now, Words));

    [Theory]
    [InlineData(Day + 2 * Hour + 3 * Minute, "1d 2h 3m")]
    [InlineData(2 * Hour + 3 * Minute, "2h 3m")]
    [InlineData(75, "1m 15s")]
    public void GetBuffTimeLeftWithMinutes_AddsMinutesFromOneDayOn(long ahead, string expected) =>
        Assert.Equal(expected, TimeHelper.GetBuffTimeLeftWithMinutes(Now + ahead, Now, Words));

    /// <summary>
    /// Zero and negative time count as "0h 0m" here.
    /// </summary>
    [Theory]
    [InlineData(59, "0h 0m")]
    [InlineData(0, "0h 0m")]
    [InlineData(-30, "0h 0m")]
    [InlineData(3 * Day + 4 * Hour + 59, "3d 4h")]
    [InlineData(5 * Hour + 30 * Minute, "5h 30m")]
    public void GetChestTypeData_NeverGivesTheEmptyText(long left, string expected) =>
        Assert.Equal(expected, TimeHelper.GetChestTypeData(left, Words));

    [Fact]
    public void UnitWordHoldingBraces_IsShownUnchanged()
    {
        // If the words became part of a format string, their {0} and {1} would be replaced by
        // numbers.
        static string Braces(string key) => key == TimeHelper.DayKey ? "{0}д" : "{1}ч";

        Assert.Equal("2{0}д 3{1}ч", TimeHelper.GetChestTypeData(2 * Day + 3 * Hour, Braces));
    }
}

public class TimeHelperLocalizedTests
{
    [Theory]
    [InlineData(SystemLanguage.English, "1d 1h 1m")]
    [InlineData(SystemLanguage.Russian, "1д 1ч 1м")]
    public void ShortForms_TakeTheUnitWordsOfTheCurrentLanguage(SystemLanguage language, string expected)
    {
        using var t = new Duskwater.Testing.TestRuntime();
        LocalizationHelper.Language = language;
        // The sum is one day, one hour, one minute and one second; the last second is not shown.
        Assert.Equal(expected, TimeHelper.GetOfferData(86_400 + 3_600 + 61));
    }
}
