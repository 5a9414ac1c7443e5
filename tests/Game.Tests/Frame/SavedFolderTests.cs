using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>
/// Data folders written by an earlier build: this build starts on them as that build did, and writes
/// their files back in the very form it read, so the earlier build reads what this one writes.
/// </summary>
public sealed class SavedFolderTests : IDisposable
{
    // The folder's profile was made and last saved a few seconds after this moment.
    private const long SavedAt = 1_797_747_001;

    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void FolderOfAProfilePastTheTutorialBattle_StartsAtHome_AndWritesItsFilesBackByteForByte()
    {
        var saved = Path.Combine(AppContext.BaseDirectory, "Frame", "SavedFolders", "home");
        Copy(saved, _data);
        var id = Path.GetFileName(Assert.Single(Directory.GetDirectories(_data)));
        using var rig = new StartupRig(_data) { Now = SavedAt + 30 };

        rig.Started().AtHome();
        rig.App.Save();
        rig.Player.Shop.Save();

        Assert.Equal(id, rig.Player.Id);
        Assert.DoesNotContain("Create new Profile", rig.T.Log.Infos);
        Assert.True(rig.Player.IsTutorialStepComplete(TutorialStepType.TutorialScene));
        Assert.Equal(500, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(15, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals));
        Assert.Equal(3, rig.Player.Shop.ShopOffers.Count(o => Shop.AdsRequireByFamily.ContainsKey(o.Id)));
        foreach (var name in new[] { "data.mwk", "sdo.mwk", "sdt.mwk", "sds.mwk" })
            Assert.Equal(File.ReadAllText(Path.Combine(saved, id, name)), File.ReadAllText(Path.Combine(_data, id, name)));
    }

    [Fact]
    public void FolderOfAProfilePastTheTutorialBattle_StartsAtHome_InTheBuiltGame_WhoseProfileFileReadsBack()
    {
        // The built game reads and writes its files through reflection, not through code it compiles.
        var saved = Path.Combine(AppContext.BaseDirectory, "Frame", "SavedFolders", "home");
        Copy(saved, _data);
        var id = Path.GetFileName(Assert.Single(Directory.GetDirectories(_data)));

        var (exit, output) = GameProcess.Run(null, false, "--headless", "--frames", "30", "--data-dir", _data);

        Assert.Equal(0, exit);
        Assert.Contains($"Profile {id}: level 1, experience 0/80, gold 500, crystals 15, common keys 0, rare keys 0, energy 20/20, scene home", output);
        Assert.DoesNotContain("cannot be", output);
        Assert.DoesNotContain("Create new Profile", output);
        using var rig = new StartupRig(_data) { Now = SavedAt + 30 };
        rig.Started();
        Assert.Equal(id, rig.Player.Id);
        Assert.True(rig.Player.IsTutorialStepComplete(TutorialStepType.TutorialScene));
        Assert.Equal(3, rig.Player.Shop.ShopOffers.Count(o => Shop.AdsRequireByFamily.ContainsKey(o.Id)));
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
