/*
 * Tests that saving without a hook passes quietly and that a hook belongs to one runtime: of the
 * three possible save requests, only the one made while the hook is set may count.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class ProfileSaveHookTests
{
    [Fact]
    public void Save_WithoutAHook_DoesNothing_AndAHookOfOneRuntimeIsNotSeenByAnother()
    {
        var calls = 0;
        using (var first = new TestRuntime())
        {
            new Core.Wallet().Add(ProfilerWalletCurrencyType.Gold, 1);
            ProfileSaveHook.Of(first.Runtime).OnSave = () => calls++;
            ProfileSaveHook.Save();
        }
        using (new TestRuntime())
            ProfileSaveHook.Save();

        Assert.Equal(1, calls);
    }
}
