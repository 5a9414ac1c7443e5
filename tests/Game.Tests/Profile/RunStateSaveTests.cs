/*
 * Checks when the run in memory is copied into the GameData preference, from which a later start
 * could continue it. A run's own Save and the profile save both apply the rule: the preference is
 * written for a run worth continuing and removed for any other run in memory. Each test starts a
 * full rig, because the run, the preferences and the player's save are reached through static
 * helpers.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class RunStateSaveTests
{
    /// <summary>
    /// The refused rows are a tutorial stage, a stage that is not in the table, a run with no
    /// health, and the won last level (9 of 10, counted from 0).
    /// </summary>
    [Theory]
    [InlineData("stage_0", 0, 10, 100, false, true)]
    [InlineData("stage_3", 1, 10, 100, false, true)]
    [InlineData("tutorial_0", 0, 3, 100, false, false)]
    [InlineData("stage_404", 0, 3, 100, false, false)]
    [InlineData("stage_0", 0, 10, 0, false, false)]
    [InlineData("stage_0", 9, 10, 100, true, false)]
    public void RunIsMirroredIntoThePreference_OnlyWhileItIsWorthContinuing(string stage, int level, int total, int health, bool won, bool kept)
    {
        using var rig = new StartupRig().Started();
        // A stale copy from an earlier run must not survive a run with no future.
        rig.Runtime.Preferences.SetString("GameData", "{\"Stage\": \"stage_1\", \"TotalStages\": 10, \"Health\": 50}");
        var run = new Dto.GameData(stage, level, total);
        run.SetHealth(health);
        if (won)
            run.SetCompleteLevel();

        run.Save();

        // The copy in memory stays whether or not the preference is kept.
        Assert.Same(run, Dto.GameData.Get());
        Assert.True(Dto.GameData.IsExist());
        Assert.Equal(kept, PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
        if (kept)
            Assert.Equal(stage, PlayerPrefsHelper.Load<Dto.GameData>(PlayerPrefsType.GameData)!.Stage);

        // The profile save applies the same rule to the run in memory.
        PlayerPrefsHelper.Remove(PlayerPrefsType.GameData);
        // Changing the wallet makes the profile save. The preference was just removed, so it can
        // only be back if that save wrote it.
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 1);
        Assert.Equal(kept, PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
    }

    [Fact]
    public void ProfileSave_FollowsTheRunAsItChanges_AndClearGameDataDropsBothCopies()
    {
        using var rig = new StartupRig().Started();
        var run = new Dto.GameData("stage_1", 0, 10);
        run.SetHealth(80);
        run.Save();
        // The drop is added after the run's own Save, so only the profile save below can carry it
        // into the preference.
        run.AddDrop("item_weapon_shotgun", 2);

        rig.App.Save();
        Assert.Equal(2, PlayerPrefsHelper.Load<Dto.GameData>(PlayerPrefsType.GameData)!.ItemDrop["item_weapon_shotgun"]);

        run.SetHealth(0);
        rig.App.Save();
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));

        run.SetHealth(80);
        run.Save();
        rig.App.ClearGameData();
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.GameData));
        Assert.False(Dto.GameData.IsExist());
        Assert.Null(Dto.GameData.Get());
    }

    [Fact]
    public void NoRunInMemory_LeavesThePreferenceAlone()
    {
        using var rig = new StartupRig().Started();
        var earlier = new Dto.GameData("stage_2", 3, 10);
        earlier.SetHealth(40);
        // Writing the preference directly leaves no run in memory, as after a restart. The profile
        // save then has nothing to judge and must not remove the earlier run.
        PlayerPrefsHelper.Save(PlayerPrefsType.GameData, earlier);

        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Gold, 1);

        Assert.Equal(3, PlayerPrefsHelper.Load<Dto.GameData>(PlayerPrefsType.GameData)!.StageLevel);
    }
}
