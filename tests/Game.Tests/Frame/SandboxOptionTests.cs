/*
 * Covers the --sandbox option from the command line to a headless run of the combat sandbox, whose
 * counters and summary line are the evidence.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class SandboxOptionTests
{
    [Fact]
    public void Sandbox_TakesAKnownName_AndRefusesOthersNamingTheChoices()
    {
        var o = LaunchOptions.Parse(["--headless", "--sandbox", "combat"], out var error);
        Assert.Null(error);
        Assert.Equal("combat", o!.Sandbox);

        // An unknown name and a missing name both give null options; for the unknown one, the
        // error must list the valid choices.
        Assert.Null(LaunchOptions.Parse(["--sandbox", "no_such_sandbox"], out error));
        Assert.Contains("combat", error);
        Assert.Null(LaunchOptions.Parse(["--sandbox"], out _));
    }

    [Fact]
    public void CombatSandbox_Headless_FiresHitsAndEndsWithEveryProjectileParked()
    {
        using var test = new TestRuntime();
        var sandbox = (CombatSandbox)Sandboxes.Create("combat");
        Sandboxes.Open(test.Runtime, sandbox);

        test.Step(300);
        var summary = sandbox.Summary(test.Host);

        Assert.True(sandbox.Shots > 10, summary);
        Assert.True(sandbox.Hits > 0, summary);
        Assert.True(sandbox.Damage > 0, summary);
        // At least one projectile must be parked and none may be live, so shots are given back by
        // the end of the 300 steps.
        Assert.Matches(@"^combat sandbox: shots \d+, hits \d+, damage \d+, parked [1-9]\d*, live 0$", summary);
        Assert.Equal(sandbox.Arena!.Sheltered.MaxHealth, sandbox.Arena.Sheltered.CurHealth);
    }
}
