/*
 * Pins down the in-memory key and value store: it hands out the stored reference itself, gives
 * defaults for absent keys, and refuses a value of the wrong type.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class RuntimeStorageServiceTests
{
    private sealed class Run
    {
        public int Level;
    }

    [Fact]
    public void Load_GivesTheStoredReference_SoChangesReachTheStore()
    {
        var store = new RuntimeStorageService();
        store.Save("game_data", new Run { Level = 1 });

        // The result is changed without being saved again, so the next load sees 4 only if both
        // loads return the same object.
        store.Load<Run>("game_data")!.Level = 4;

        Assert.Equal(4, store.Load<Run>("game_data")!.Level);
        store.Save("game_data", new Run { Level = 9 });
        Assert.Equal(9, store.LoadDefault<Run>("game_data")!.Level);
    }

    [Fact]
    public void MissingKeys_GiveDefaults_AndRemovingThemIsHarmless()
    {
        var store = new RuntimeStorageService();

        // An absent key gives the type's default: false for bool, null for a class, 0 for int.
        Assert.False(store.LoadDefault<bool>("on_start_time_reward_showed"));
        Assert.Null(store.LoadDefault<Run>("game_data"));
        Assert.Equal(0, store.Load<int>("missing"));
        store.Remove("missing");
        Assert.False(store.IsDataExists("missing"));
    }

    [Fact]
    public void ValueOfAnotherType_IsAnErrorForTheCaller()
    {
        var store = new RuntimeStorageService();
        store.Save("on_start_subscription_showed", true);

        Assert.Throws<InvalidCastException>(() => store.Load<Run>("on_start_subscription_showed"));
        // The failed cast must leave the entry in place, still readable under its true type.
        Assert.True(store.Load<bool>("on_start_subscription_showed"));
    }

    [Fact]
    public void Clear_ForgetsEveryKey()
    {
        var store = new RuntimeStorageService();
        store.Save("a", 1);
        store.Save("b", "two");

        store.Clear();

        Assert.False(store.IsDataExists("a"));
        Assert.False(store.IsDataExists("b"));
    }
}
