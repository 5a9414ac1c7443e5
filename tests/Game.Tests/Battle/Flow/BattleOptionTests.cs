/*
 * Checks --battle from the parser to the end of a headless run. The parsing tests look at the
 * options or the error alone; the others hand parsed options to Program.RunHeadless with a
 * temporary data folder and read the exit code and the captured console text. Console.Out and
 * Console.Error belong to the whole process, so each run puts the old writer back and deletes its
 * folder in a finally block.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The command line's --battle: what it reads, what it refuses, and a headless run that asks for a stage the tables do not have.</summary>
public sealed class BattleOptionTests
{
    [Fact]
    public void Battle_ReadsTypeStageAndLevel_WithDebug()
    {
        var o = LaunchOptions.Parse(["--headless", "--debug", "--battle", "Tutorial", "0", "1", "--frames", "10"], out var error);

        Assert.Null(error);
        Assert.Equal((StageType.Tutorial, 0, 1), (o!.Battle!.Type, o.Battle.Stage, o.Battle.Level));
        Assert.Equal(10, o.Frames);
    }

    /// <summary>
    /// In order: no values, an unknown type, a type given as a number (which a plain enum parse
    /// would accept), a stage that is not a number, a missing level, a negative level, and a valid
    /// battle without --debug.
    /// </summary>
    [Theory]
    [InlineData("--debug", "--battle")]
    [InlineData("--debug", "--battle", "Arena", "0", "1")]
    [InlineData("--debug", "--battle", "1", "0", "1")]
    [InlineData("--debug", "--battle", "Usual", "first", "1")]
    [InlineData("--debug", "--battle", "Usual", "0")]
    [InlineData("--debug", "--battle", "Usual", "0", "-1")]
    [InlineData("--battle", "Usual", "0", "1")]
    public void Battle_RefusesWhatItCannotStart(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.StartsWith("--battle", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AHeadlessRun_AnswersTheBattlesOffers_SoTheFightGetsUnderWay_AndEndsWithTheBattlesLine()
    {
        var data = StartupRig.NewDataFolder();
        // Written before the run starts, so that the game finds an empty list in its time server
        // settings.
        File.WriteAllText(TimeServerSettings.PathIn(data), "[]");
        var output = Console.Out;
        var captured = new StringWriter();
        try
        {
            Console.SetOut(captured);
            // Level 0 of a usual stage opens with the booster offer, which waits for an answer.
            var exit = Program.RunHeadless(LaunchOptions.Parse(["--headless", "--debug", "--battle", "Usual", "0", "0", "--frames", "240"], out _)!, data);

            Assert.Equal(0, exit);
            // In .NET a multiline $ matches only before \n, so the optional \r lets the pattern
            // pass with Windows line ends too.
            Assert.Matches(@"(?m)^Battle stage_0 level 0: wave 1/2, kills 0, health \d+/\d+, gold 0, result running, exit closed\r?$", captured.ToString());
        }
        finally
        {
            Console.SetOut(output);
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void AHeadlessRunThatIsLost_ReportsTheHealthAtItsEnd()
    {
        var data = StartupRig.NewDataFolder();
        File.WriteAllText(TimeServerSettings.PathIn(data), "[]");
        var output = Console.Out;
        var captured = new StringWriter();
        try
        {
            // The seed and the frame count together decide that this fight is lost; changing
            // either, or the level's balance, can leave it running.
            Console.SetOut(captured);
            // This seeded run ends with the player dead while its health last read 20.
            var exit = Program.RunHeadless(LaunchOptions.Parse(["--headless", "--debug", "--battle", "Usual", "0", "3", "--seed", "5", "--frames", "3600"], out _)!, data);

            Assert.Equal(0, exit);
            // Health and result are pinned, while wave, kills and gold may vary. A lost battle
            // still exits with 0.
            Assert.Matches(@"(?m)^Battle stage_0 level 3: wave \d+/3, kills \d+, health 0/200, gold \d+, result lost, exit closed\r?$", captured.ToString());
        }
        finally
        {
            Console.SetOut(output);
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("Tutorial", "7", "0", "there is no Tutorial stage 7.")]
    [InlineData("Usual", "0", "40", "the stage \"stage_0\" has no level 40.")]
    public void AHeadlessRun_OfAStageOrLevelTheTablesDoNotHave_ExitsWith2_AndSaysWhy(string type, string stage, string level, string reason)
    {
        var data = StartupRig.NewDataFolder();
        File.WriteAllText(TimeServerSettings.PathIn(data), "[]");
        var errors = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            var exit = Program.RunHeadless(LaunchOptions.Parse(["--headless", "--debug", "--battle", type, stage, level, "--frames", "5"], out _)!, data);

            Assert.Equal(Program.StartFailedExitCode, exit);
            // Exactly one line may carry the reason, so reporting it twice fails as well.
            Assert.Single(captured.ToString().Split('\n'), line => line.Contains("--battle: " + reason, StringComparison.Ordinal));
        }
        finally
        {
            Console.SetError(errors);
            Directory.Delete(data, true);
        }
    }
}
