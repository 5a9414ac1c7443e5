using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The built game in a window asked for a stage the tables do not have, as a developer starts it.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class BattleOptionWindowTests
{
    [WindowFact]
    public void AWindowRun_OfAStageTheTablesDoNotHave_ClosesAndExitsWith2_SayingWhyOnce()
    {
        var data = StartupRig.NewDataFolder();
        try
        {
            File.WriteAllText(TimeServerSettings.PathIn(data), "[]");
            // No --frames: before, the window waited with the title alone until someone closed it.
            var (exit, output) = GameProcess.Run(null, false, "--debug", "--battle", "Usual", "99", "1", "--data-dir", data);

            Assert.Equal(Program.StartFailedExitCode, exit);
            Assert.Single(output.Split('\n'), line => line.Contains("--battle: there is no Usual stage 99.", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
