/*
 * Tests the typed helper over the preference store, which keeps each value as JSON text under the
 * name of its PlayerPrefsType member. Tests write through the helper and read the raw store or
 * file, or plant raw text and load it through the helper. Each test makes its own TestRuntime
 * before the first helper call, because the helper's static methods take no store and act on the
 * running runtime. The file-backed tests also cover what reaches the disk and how a damaged file
 * is met.
 */
using Duskwater.Testing;
using Newtonsoft.Json;
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class PlayerPrefsHelperTests
{
    private sealed class Checkpoint
    {
        public string StageId = "";
        public int Level;
    }

    [Fact]
    public void SavedFalse_IsPresent_AndWinsOverTheDefault()
    {
        using var t = new TestRuntime();
        PlayerPrefsHelper.Save(PlayerPrefsType.SoundOn, false);

        Assert.True(PlayerPrefsHelper.IsExist(PlayerPrefsType.SoundOn));
        // The default is true on purpose: a helper that took a stored false for "nothing saved"
        // would return true here.
        Assert.False(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true));
        Assert.Equal("false", t.Runtime.Preferences.GetString("SoundOn"));
    }

    [Fact]
    public void String_IsStoredAsJsonWithQuotes_AndLoadedWithout()
    {
        using var t = new TestRuntime();
        PlayerPrefsHelper.Save(PlayerPrefsType.ProfileId, "3f2a");

        // The quotes belong to the JSON form, so raw text planted without them would not be a
        // valid stored string.
        Assert.Equal("\"3f2a\"", t.Runtime.Preferences.GetString("ProfileId"));
        Assert.Equal("3f2a", PlayerPrefsHelper.Load<string>(PlayerPrefsType.ProfileId));
    }

    [Fact]
    public void ValuesOfEveryKind_RoundTrip_UnderTheKeyName()
    {
        using var t = new TestRuntime();
        PlayerPrefsHelper.Save(PlayerPrefsType.AbilitieBersekTime, 42);
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, new List<string> { "pack_a", "pack_b" });
        PlayerPrefsHelper.Save(PlayerPrefsType.Checkpoint, new Checkpoint { StageId = "stage_2", Level = 3 });

        Assert.Equal(42, PlayerPrefsHelper.Load<int>(PlayerPrefsType.AbilitieBersekTime));
        Assert.Equal(["pack_a", "pack_b"], PlayerPrefsHelper.Load<List<string>>(PlayerPrefsType.ShopOffers)!);
        var checkpoint = PlayerPrefsHelper.Load<Checkpoint>(PlayerPrefsType.Checkpoint)!;
        Assert.Equal(("stage_2", 3), (checkpoint.StageId, checkpoint.Level));
        Assert.True(t.Runtime.Preferences.HasKey("AbilitieBersekTime"));
    }

    [Fact]
    public void AbsentOrEmptyKeys_GiveTheEmptyValueOrTheDefault()
    {
        using var t = new TestRuntime();
        // The key is present but its text is empty, which must load the same way as a key that was
        // never written.
        t.Runtime.Preferences.SetString("Language", "");

        Assert.Equal(0, PlayerPrefsHelper.Load<int>(PlayerPrefsType.Language));
        Assert.Equal(7, PlayerPrefsHelper.LoadDefault(PlayerPrefsType.Language, 7));
        Assert.Null(PlayerPrefsHelper.Load<string>(PlayerPrefsType.ProfileId));
        Assert.Equal("live", PlayerPrefsHelper.LoadDefault(PlayerPrefsType.DeveloperUpdateOnStartDataBase, "live"));
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.Agreement));
    }

    [Fact]
    public void Clear_GivesDefaultsAgain_AndRemoveOfAnAbsentKeyIsHarmless()
    {
        using var t = new TestRuntime();
        PlayerPrefsHelper.Save(PlayerPrefsType.SoundOn, false);
        PlayerPrefsHelper.Save(PlayerPrefsType.Agreement, true);

        PlayerPrefsHelper.Remove(PlayerPrefsType.Agreement);
        // The second call finds no key and must pass without an exception.
        PlayerPrefsHelper.Remove(PlayerPrefsType.Agreement);
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.Agreement));

        PlayerPrefsHelper.Clear();
        Assert.True(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true));
        Assert.Empty(t.Runtime.Preferences.Keys);
    }

    [Fact]
    public void EveryWrite_ReachesTheFileAtOnce_WithoutWaitingForAFrame()
    {
        // Only a runtime with file preferences has a FilePath; the other tests look at the
        // in-memory store.
        using var t = new TestRuntime(filePreferences: true);
        var file = t.Runtime.Preferences.FilePath!;

        PlayerPrefsHelper.Save(PlayerPrefsType.NoAds, true);
        // The file is read straight after the call with no frame stepped between, so a write put
        // off to the next frame would fail here.
        Assert.Contains("\"NoAds\"", File.ReadAllText(file));

        PlayerPrefsHelper.Remove(PlayerPrefsType.NoAds);
        Assert.DoesNotContain("NoAds", File.ReadAllText(file));

        PlayerPrefsHelper.Save(PlayerPrefsType.MusicOn, false);
        PlayerPrefsHelper.Clear();
        Assert.DoesNotContain("MusicOn", File.ReadAllText(file));
    }

    [Fact]
    public void DamagedValue_ThrowsToTheCaller_WhileOtherKeysStillRead()
    {
        using var t = new TestRuntime();
        t.Runtime.Preferences.SetString("Checkpoint", "{ not json");
        PlayerPrefsHelper.Save(PlayerPrefsType.SoundOn, false);

        // The parse error goes to the caller and is not turned into a default, so callers that
        // must survive bad data have to catch it.
        Assert.ThrowsAny<JsonException>(() => PlayerPrefsHelper.Load<Checkpoint>(PlayerPrefsType.Checkpoint));
        Assert.False(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true));
    }

    [Fact]
    public void ForeignTypeName_InAValue_IsRefusedByTheAllowList()
    {
        using var t = new TestRuntime();
        // The value names a real .NET type and is loaded as object, so the declared type sets no
        // limit and only the allow list can stop its creation.
        t.Runtime.Preferences.SetString("GameData", "{ \"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"fileName\": \"x\" }");

        var ex = Assert.ThrowsAny<JsonException>(() => PlayerPrefsHelper.Load<object>(PlayerPrefsType.GameData));
        // The refusal may be wrapped by the JSON reader, so it is searched for from the caught
        // exception.
        Assert.NotNull(StoredTypeRefusedException.FindIn(ex));
    }

    [Fact]
    public void DamagedFile_StartsEmpty_WithAnErrorLine()
    {
        var folder = Path.Combine(Path.GetTempPath(), "marrowick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The text breaks off inside a string, as a half-finished write would leave it.
            File.WriteAllText(Path.Combine(folder, "preferences.json"), "{ \"SoundOn\": \"fal");
            using var t = new TestRuntime(filePreferences: true, dataPath: folder);
            t.Log.ExpectError("is damaged");

            Assert.Contains(t.Log.Errors, e => e.Contains("is damaged", StringComparison.Ordinal));
            Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.SoundOn));
            Assert.True(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true));
            // After the damaged start the store must still take new values.
            PlayerPrefsHelper.Save(PlayerPrefsType.SoundOn, false);
            Assert.False(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true));
        }
        finally
        {
            // The runtime is scoped to the try block, so it is already disposed when its folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }
}
