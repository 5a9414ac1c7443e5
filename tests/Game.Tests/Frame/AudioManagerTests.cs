/*
 * Checks how the audio manager plays one-shots, tracks and music, against a real content folder of
 * silent clips rather than mocks. Each test builds its own AudioRig, which writes the clips,
 * starts a TestRuntime over them and registers empty scenes. Tests then drive the manager by
 * stepping frames, loading scenes, changing preferences or publishing events, and read the state
 * of its sources. Time moves only through steps, so every wait is a frame count at 32 frames per
 * second.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class AudioManagerTests
{
    /// <summary>
    /// A content folder with a few tiny generated clips under Audio/, the scenes the audio reacts to, and a
    /// runtime over it. Frames take 1/32 s so fades and clip lengths come out in whole frames.
    /// </summary>
    internal sealed class AudioRig : IDisposable
    {
        public AudioRig(Action<Preferences>? preferences = null)
        {
            Directory.CreateDirectory(Path.Combine(ContentRoot, "Audio"));
            // At 1/32 s a frame, beep lasts 8 frames, hum 32, each music clip 64 and the
            // slow-motion sound 16. The step counts in the tests depend on these lengths, so
            // changing one means rechecking them.
            WriteClip("beep", 0.25);
            WriteClip("hum", 1.0);
            WriteClip(AudioManager.MenuMusic, 2.0);
            WriteClip("battle_music", 2.0);
            WriteClip(TimeManager.SlowMoSound, 0.5);
            T = new TestRuntime(contentRoot: ContentRoot);
            // 1/32 is a power of two, so adding up frames gives exact float times and no rounding
            // shifts an end by a frame.
            T.Host.FrameSeconds = 1f / 32f;
            foreach (var scene in new[] { "initializescene", "home", "clear", "level_1" })
                T.Runtime.Scenes.Register(scene, _ => { });
            // Runs before the first step, so the manager already finds these values when it
            // starts.
            preferences?.Invoke(T.Runtime.Preferences);
        }

        /// <summary>
        /// The initializer runs before the constructor body, which needs the path, and the fresh
        /// Guid keeps rigs in parallel tests out of each other's folders.
        /// </summary>
        public string ContentRoot { get; } = Path.Combine(Path.GetTempPath(), "marrowick-audio-" + Guid.NewGuid().ToString("N"));

        public TestRuntime T { get; }

        /// <summary>The manager, created and started.</summary>
        public AudioManager Audio
        {
            // Every read steps one frame, so tests read this once and keep the result in a local;
            // reading it again would shift their frame counts.
            get
            {
                var audio = AudioManager.Instance!;
                T.Step();
                return audio;
            }
        }

        /// <summary>A mono 16-bit PCM WAV of silence at 8 kHz.</summary>
        public void WriteClip(string id, double seconds) =>
            Duskwater.Testing.TestWav.WriteSilence(Path.Combine(ContentRoot, "Audio", id + ".wav"), seconds);

        /// <summary>
        /// Steps one frame after the load. Tests about what the load itself does call LoadNow
        /// directly instead.
        /// </summary>
        public void Load(string scene)
        {
            T.Runtime.Scenes.LoadNow(scene);
            T.Step();
        }

        /// <summary>
        /// The runtime goes first, so the folder is deleted only after its user is torn down. An
        /// IOException on deletion is swallowed, since a leftover temp folder should not fail a
        /// test.
        /// </summary>
        public void Dispose()
        {
            T.Dispose();
            try
            {
                Directory.Delete(ContentRoot, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void GetClip_RemembersAMiss_AndDoesNotLookAgain()
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;

        Assert.Null(audio.GetClip("thud"));
        audio.PlayOneShot("thud");
        // The file exists from here on, so a null from the next lookup can only come from the
        // remembered miss.
        rig.WriteClip("thud", 0.1);

        Assert.Null(audio.GetClip("thud"));
        Assert.False(audio.SoundSource.IsPlaying);
        Assert.Empty(rig.T.Log.Errors);
        var beep = audio.GetClip("beep");
        Assert.NotNull(beep);
        Assert.Same(beep, audio.GetClip("beep"));
    }

    [Fact]
    public void PlayOneShot_SharesOneSource_AndEndsWithTheClip()
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;
        var sources = audio.GameObject.GetComponents<AudioSource>().Count;

        audio.PlayOneShot("beep");
        audio.PlayOneShot("beep");
        Assert.True(audio.SoundSource.IsPlaying);
        // Two voices sound at once while the component count stays the same, so overlapping
        // one-shots add no sources.
        Assert.Equal(2, rig.T.Runtime.Audio.PlayingCount);
        Assert.Equal(sources, audio.GameObject.GetComponents<AudioSource>().Count);

        rig.T.Step(10);
        Assert.False(audio.SoundSource.IsPlaying);
    }

    [Fact]
    public void PlayOneShotDelayUnscaled_WaitsRealTime_AlsoWhilePaused()
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;
        // With scaled time standing still, a delay counted in scaled time would never run out.
        rig.T.Runtime.Clock.TimeScale = 0f;

        audio.PlayOneShotDelayUnscaled("beep", 0.5f);
        audio.PlayOneShotDelayUnscaled("missing", 0.1f);
        // The delay of 0.5 s is 16 frames: silent after 15, playing by 17. The missing clip came
        // due at about frame 4, so the silence here also shows that it played nothing.
        rig.T.Step(15);
        Assert.False(audio.SoundSource.IsPlaying);
        rig.T.Step(2);
        Assert.True(audio.SoundSource.IsPlaying);
    }

    [Fact]
    public void SoundOff_PlaysAtVolumeZero_AndSwitchingOnRaisesTheSourceAndEveryTrack()
    {
        using var rig = new AudioRig(p => p.SetString(AudioManager.SoundOnKey, "false"));
        var audio = rig.Audio;
        var track = audio.PlayTrack("hum")!;
        var other = audio.LoadTrack("beep")!;

        Assert.Equal(0f, audio.SoundSource.Volume);
        Assert.Equal(0f, track.Source.Volume);
        Assert.True(track.IsPlaying);
        Assert.False(other.IsPlaying);

        // The preference is stored before the event is published, so whoever handles the event
        // reads the new value.
        rig.T.Runtime.Preferences.SetString(AudioManager.SoundOnKey, "true");
        EventManager.Instance!.Publish(new SettingsAudioChangeEvent());

        Assert.Equal(1f, audio.SoundSource.Volume);
        Assert.Equal([1f, 1f], audio.Tracks.Select(t => t.Source.Volume));
        Assert.Equal(1f, audio.MusicSource.Volume);
    }

    [Fact]
    public void MusicOff_PlaysTheMenuMusicAtVolumeZero()
    {
        using var rig = new AudioRig(p => p.SetString(AudioManager.MusicOnKey, "false"));
        var audio = rig.Audio;

        rig.Load("home");
        // With the step inside Load this makes 41 frames, past the 32 of fade-out and fade-in, so
        // a volume of zero is not just a fade under way.
        rig.T.Step(40);

        Assert.True(audio.MusicSource.IsPlaying);
        Assert.Equal(AudioManager.MenuMusic, audio.MusicSource.Clip!.Name);
        Assert.Equal(0f, audio.MusicSource.Volume);
        Assert.True(audio.MusicSource.Loop);
    }

    [Fact]
    public void Home_PlaysTheMenuMusicAfterTheFade_AndASecondHomeDoesNotRestartIt()
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;
        Assert.False(audio.MusicSource.IsPlaying);

        rig.Load("home");
        // Fade-out of the silent start takes half a second at volume 1, then the fade-in another half.
        Assert.False(audio.MusicSource.IsPlaying);
        rig.T.Step(16);
        Assert.True(audio.MusicSource.IsPlaying);
        rig.T.Step(16);
        Assert.Equal(1f, audio.MusicSource.Volume);

        // Moves well into the clip but not to its 64-frame end, so a restart would show as a
        // smaller time and not be confused with a loop.
        rig.T.Step(8);
        var position = audio.MusicSource.Time;
        rig.Load("home");
        Assert.True(audio.MusicSource.Time > position);
        Assert.Equal(1f, audio.MusicSource.Volume);
    }

    [Theory]
    [InlineData("clear", true)]
    [InlineData("initializescene", true)]
    [InlineData("level_1", false)]
    public void LevelScenes_StopTheMusicAtOnce_WhileTheInBetweenScenesLeaveIt(string scene, bool playing)
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;
        rig.Load("home");
        rig.T.Step(40);

        // No frame is stepped before the assertion, so the music must stop within the load itself,
        // without a fade.
        rig.T.Runtime.Scenes.LoadNow(scene);

        Assert.Equal(playing, audio.MusicSource.IsPlaying);
    }

    [Fact]
    public void SceneLoad_RemovesEveryTrack_LoopingOnesToo()
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;
        var looping = audio.PlayTrack("hum")!;
        audio.PlayTrack(looping, rebind: false, loop: true);
        var idle = audio.LoadTrack("beep")!;
        // 50 frames outlast the 32 of hum, so only looping can keep it playing.
        rig.T.Step(50);
        Assert.True(looping.IsPlaying);

        rig.T.Runtime.Scenes.LoadNow("clear");

        Assert.Empty(audio.Tracks);
        Assert.True(looping.IsDestroyed);
        Assert.True(idle.IsDestroyed);
        Assert.False(looping.IsPlaying);
        Assert.Equal(0, rig.T.Runtime.Audio.PlayingCount);
        // The manager keeps only its music and sound sources.
        Assert.Equal(2, audio.GameObject.GetComponents<AudioSource>().Count);
    }

    [Fact]
    public void PlayTrack_OnAPlayingTrack_OnlyChangesLooping_UnlessRebound()
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;
        var track = audio.PlayTrack("hum")!;
        // 8 frames is 0.25 s into a one-second clip, so a kept position and a restart at zero can
        // be told apart.
        rig.T.Step(8);
        var position = track.Source.Time;
        Assert.True(position > 0f);

        audio.PlayTrack(track, rebind: false, loop: true);
        Assert.True(track.Source.Loop);
        Assert.Equal(position, track.Source.Time);

        audio.PlayTrack(track, rebind: true, loop: false);
        Assert.False(track.Source.Loop);
        Assert.Equal(0f, track.Source.Time);
        Assert.True(track.IsPlaying);

        audio.StopTrack(track);
        Assert.False(track.IsPlaying);
        audio.RemoveTrack(track);
        Assert.True(track.IsDestroyed);
        // Playing and stopping a destroyed track must neither throw nor leave it playing.
        audio.PlayTrack(track, rebind: true, loop: true);
        audio.StopTrack(track);
        Assert.False(track.IsPlaying);
    }

    [Fact]
    public void LoadTrack_OfAMissingClip_LogsTheId_AndEveryTrackCallAcceptsTheEmptyTrack()
    {
        using var rig = new AudioRig();
        rig.T.Log.ExpectError(AudioManager.MissingClipLog);
        var audio = rig.Audio;

        Assert.Null(audio.PlayTrack("rattle"));
        audio.PlayTrack(null, rebind: true, loop: true);
        audio.StopTrack(null);
        audio.RemoveTrack(null);

        // Exactly one error is logged, so the calls with a null track add none.
        Assert.Equal(AudioManager.MissingClipLog + "rattle", Assert.Single(rig.T.Log.Errors));
        Assert.Empty(audio.Tracks);
    }

    [Fact]
    public void SlowMo_PlaysItsSound_ButNotWhilePaused()
    {
        using var rig = new AudioRig();
        var audio = rig.Audio;
        var clock = TimeManager.Instance!;

        clock.SetPause(true);
        clock.SlowMo(1f, 0.5f);
        Assert.False(audio.SoundSource.IsPlaying);

        clock.SetPause(false);
        clock.SlowMo(1f, 0f);
        Assert.True(audio.SoundSource.IsPlaying);
        Assert.Equal(1f, rig.T.Runtime.Clock.TimeScale);
    }
}
