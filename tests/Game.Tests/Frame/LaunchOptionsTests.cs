/*
 * Pins down how LaunchOptions.Parse turns command-line arguments into options. A good list gives
 * an object and a null error, a bad one gives null and a message, so the tests look at both
 * results together. Numbers are bounded: --frames starts at 1, --seed at 0, and both end at
 * int.MaxValue.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class LaunchOptionsTests
{
    [Fact]
    public void Parse_ReadsEveryOption()
    {
        var o = LaunchOptions.Parse(["--headless", "--frames", "120", "--screenshot", "a.png", "--data-dir", "/tmp/x", "--debug", "--seed", "0"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Debug);
        // Zero is a real seed and must stay distinct from no seed at all, which leaves Seed null.
        Assert.Equal(0, o.Seed);
        Assert.Null(LaunchOptions.Parse([], out _)!.Seed);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--seed")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--fullscreen")]
    public void Parse_RefusesMistakes(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("--frames", "99999999999", "--frames needs a whole number from 1 to 2,147,483,647.")]
    [InlineData("--frames", "2147483648", "--frames needs a whole number from 1 to 2,147,483,647.")]
    [InlineData("--seed", "99999999999", "--seed needs a whole number from 0 to 2,147,483,647.")]
    public void Parse_ANumberPastTheLimit_NamesTheLimit(string option, string value, string expected)
    {
        Assert.Null(LaunchOptions.Parse([option, value], out var error));
        Assert.Equal(expected, error);
        // The limit itself must still parse. The fallback 0 stands for a refused parse and makes
        // the comparison fail.
        Assert.Equal(int.MaxValue, LaunchOptions.Parse([option, "2147483647"], out _) is { } o ? (option == "--seed" ? o.Seed : o.Frames) : 0);
    }
}
