/*
 * Checks how timed buffs expire against the rig's clock, which starts at Now and is moved with
 * SetNow. Nothing removes a buff at the moment it ends: it leaves the list when a record is
 * loaded, when it is looked up, or when Initialize runs for a new profile. The tests therefore
 * look at BuffsList after each of these steps.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class BuffsTests : IDisposable
{
    private const long Now = ProfileRig.Start;
    private readonly ProfileRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Load_DropsBuffsThatHaveEnded_AndKeepsTheRestInStoredOrderWithTheirEndTimes()
    {
        // The end time is exclusive: "at_now" ends exactly on the clock and is dropped, while
        // "soon", one second later, is kept.
        var record = new Dto.Buffs
        {
            BuffsList =
            [
                new Dto.Buff { Id = "later", TimeEnd = Now + 600 },
                new Dto.Buff { Id = "ended", TimeEnd = Now - 1 },
                new Dto.Buff { Id = "at_now", TimeEnd = Now },
                new Dto.Buff { Id = "soon", TimeEnd = Now + 1 },
            ],
        };

        var buffs = new Core.Buffs(record);

        Assert.Equal([("later", Now + 600), ("soon", Now + 1)], buffs.BuffsList.Select(b => (b.Id, b.TimeEnd)));
        Assert.Empty(new Core.Buffs(new Dto.Buffs()).BuffsList);
        Assert.Equal(buffs.BuffsList.Select(b => b.Id), new Dto.Buffs(buffs).BuffsList!.Select(b => b.Id));
    }

    [Fact]
    public void Lookup_OfAnExpiredBuff_RemovesIt_SoALaterLookupFindsNothing()
    {
        var buffs = new Core.Buffs();
        // The second argument is a duration in seconds, added to the current clock to give the end
        // time.
        var buff = buffs.AddBuff("buff_x", 10);
        Assert.Equal(Now + 10, buff.TimeEnd);
        Assert.True(buffs.IsBuffExist("buff_x"));
        Assert.Same(buff, buffs.GetBuff("buff_x"));

        _rig.SetNow(Now + 10);

        Assert.False(buff.IsActive);
        // The lookup itself removes the expired buff, which is why the list is empty on the next
        // line.
        Assert.False(buffs.IsBuffExist("buff_x"));
        Assert.Empty(buffs.BuffsList);
        Assert.Null(buffs.GetBuff("buff_x"));
    }

    [Fact]
    public void AddBuff_KeepsSeveralOfOneId_AndLookupTakesTheFirst()
    {
        var buffs = new Core.Buffs();
        var first = buffs.AddBuff("buff_x", 5);
        buffs.AddBuff("buff_x", 500);

        Assert.Same(first, buffs.GetBuff("buff_x"));
        // One second past the first buff's end at Now + 5, and well before the second's at Now +
        // 500.
        _rig.SetNow(Now + 6);
        // The expired first one is pruned and reported absent, even with a later one of the id behind it.
        Assert.Null(buffs.GetBuff("buff_x"));
        Assert.Equal(Now + 500, buffs.GetBuff("buff_x")!.TimeEnd);
    }

    [Fact]
    public void Initialize_SavesForANewProfile_AndDoesNothingForALoadedOne()
    {
        var buffs = new Core.Buffs();
        buffs.AddBuff(Core.Buffs.UnlimitedEnergy, 1);
        // The buff ended at Now + 1, so it is expired but still listed when Initialize is called.
        _rig.SetNow(Now + 2);

        // With false, even the expired buff stays and nothing is saved; with true, it is removed
        // and one save is made.
        buffs.Initialize(false);
        Assert.Equal((0, 1), (_rig.Saves, buffs.BuffsList.Count));

        buffs.Initialize(true);
        Assert.Equal((1, 0), (_rig.Saves, buffs.BuffsList.Count));
    }
}
