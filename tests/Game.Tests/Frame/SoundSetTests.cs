/*
 * Checks the game's sound files against the manifest in the content root. Each listed id must load
 * through the audio manager as a short mono clip, and the ids declared in code must match the
 * list.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class SoundSetTests
{
    private static string[] ManifestIds() =>
        File.ReadAllLines(Path.Combine(TestRuntime.ContentRoot, SoundSet.Manifest)).Where(l => l.Length > 0).ToArray();

    public static TheoryData<string> Ids() => new(ManifestIds());

    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryManifestId_LoadsAsAShortMonoClip(string id)
    {
        using var t = new TestRuntime();

        var clip = AudioManager.Instance!.GetClip(id);

        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // Ids in SoundSet.Tracks may last up to 5 seconds, the others 1.5.
        Assert.InRange(clip.Length, 0.02f, SoundSet.Tracks.Contains(id) ? 5f : 1.5f);
    }

    [Fact]
    public void SoundConstants_AreExactlyTheManifest()
    {
        // Sorting both sides makes order irrelevant, while a missing, extra or doubled id still
        // fails.
        Assert.Equal(ManifestIds().Order(StringComparer.Ordinal), SoundSet.All.Order(StringComparer.Ordinal));
        Assert.Contains(AudioManager.MenuMusic, SoundSet.Tracks);
        Assert.Contains(BattleSceneUnitDamageModuleHandler.HitSound, SoundSet.All);
    }
}
