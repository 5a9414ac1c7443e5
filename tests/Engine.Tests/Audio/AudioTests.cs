/*
 * Checks audio clips, sources, the listener and the sound backends, using small files written to a
 * temporary folder for each test. The constructor makes the files and opens a runtime on that
 * folder; Clip loads by id and Source makes a fresh source. Sounds run on real time, so tests move
 * the clock with Advance and realTime: true, and compare with the clip lengths: 0.5 s for jump,
 * 0.2 s for step. RecordingBackend stands in for a device where a test must see what reaches it,
 * and NativeConsoleCapture catches what native libraries print.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests running side by side out of each other's
    /// files, and lets Dispose delete the whole folder.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "marrowick-audio-" + Guid.NewGuid().ToString("N"));
    private readonly TestRuntime _t;

    public AudioTests()
    {
        SoundFiles.Wav(Path.Combine(_content, "Audio", "jump.wav"), 0.5f);
        SoundFiles.Wav(Path.Combine(_content, "Audio", "step.wav"), 0.2f, rate: 11025, channels: 2);
        // The length is a count of samples per channel: 44100 a second for 30 seconds.
        SoundFiles.Ogg(Path.Combine(_content, "Audio", "track_menu.ogg"), 44100L * 30);
        // WriteAllText does not create folders, so this relies on the sound files above having
        // made Audio. The text begins like a WAV file but has no usable content after that.
        File.WriteAllText(Path.Combine(_content, "Audio", "broken.wav"), "RIFF....WAVEnot really");
        _t = new TestRuntime(_content);
    }

    /// <summary>
    /// The runtime goes first, so that a file it may still be streaming from is let go before the
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_content, true);
    }

    private AudioClip Clip(string id) => _t.Runtime.Resources.Load<AudioClip>("Audio/" + id)!;

    /// <summary>
    /// Each call makes its own object, so two sources in one test share nothing but the runtime.
    /// </summary>
    private AudioSource Source()
    {
        var go = new GameObject("audio");
        return go.AddComponent<AudioSource>();
    }

    [Fact]
    public void Clips_LoadFromWavAndOggWithTheirLengths()
    {
        var jump = Clip("jump");
        Assert.Equal(0.5f, jump.Length, 3);
        Assert.Equal(1, jump.Channels);
        Assert.Equal(22050, jump.Frequency);
        Assert.Equal(AudioClipLoadType.DecompressOnLoad, jump.LoadType);

        var step = Clip("step");
        Assert.Equal(2, step.Channels);
        Assert.Equal(0.2f, step.Length, 3);

        var music = Clip("track_menu");
        Assert.Equal(30f, music.Length, 3);
        Assert.Equal(2, music.Channels);
        // The short WAV is decompressed at load, while the 30-second OGG is streamed.
        Assert.Equal(AudioClipLoadType.Streaming, music.LoadType);

        // Cached: one load per id.
        Assert.Same(jump, Clip("jump"));
    }

    [Fact]
    public void DamagedOrMissingClips_AreReportedAndGiveNothing()
    {
        // Expected errors are registered before the loads that cause them.
        _t.Log.ExpectError("broken");
        _t.Log.ExpectError("nothing_here");
        Assert.Null(_t.Runtime.Resources.Load<AudioClip>("Audio/broken"));
        Assert.Null(_t.Runtime.Resources.Load<AudioClip>("Audio/nothing_here"));
        // The message must name the format as well as the file, so that a damaged clip can be told
        // from a missing one.
        Assert.Contains(_t.Log.Errors, e => e.Contains("broken") && e.Contains("WAV"));
    }

    [Fact]
    public void SilentBackend_IsTheDefault_AndStaysWhenNoDeviceOpens()
    {
        var audio = _t.Runtime.Audio;
        Assert.True(audio.IsSilent);
        // A factory that returns null stands for a machine where no device opens; the silent
        // backend must stay in place.
        audio.UseDevice(() => null);
        Assert.True(audio.IsSilent);
        Assert.Contains(_t.Log.Infos, m => m.Contains("No sound device"));
    }

    [Fact]
    public void Play_SoundsForTheClipsLength_ThenEnds()
    {
        var source = Source();
        source.Clip = Clip("jump");
        source.Play();
        Assert.True(source.IsPlaying);

        _t.Advance(0.3, realTime: true);
        Assert.True(source.IsPlaying);
        // The range leaves room for the clock moving in whole steps. A second 0.3 s makes 0.6,
        // past the clip's 0.5.
        Assert.InRange(source.Time, 0.25f, 0.32f);
        _t.Advance(0.3, realTime: true);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _t.Runtime.Audio.PlayingCount);
    }

    [Fact]
    public void Sounds_RunOnRealTime_SoAPausedGameDoesNotHoldThem()
    {
        var source = Source();
        source.Clip = Clip("jump");
        source.Play();
        // The game clock stands still from here, yet 0.6 s of real time must still finish the
        // half-second clip.
        _t.Runtime.Clock.TimeScale = 0f;
        _t.Advance(0.6, realTime: true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsPlaying_AndTurningItOffLetsTheClipEnd()
    {
        var source = Source();
        source.Clip = Clip("step");
        source.Loop = true;
        source.Play();
        // One second is five rounds of the 0.2 s clip, and Time must stay within a single round.
        _t.Advance(1.0, realTime: true);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.2f);

        source.Loop = false;
        // 0.25 s is longer than a whole round, so the clip ends wherever in the loop it was when
        // looping was turned off.
        _t.Advance(0.25, realTime: true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePlace_AndUnPauseGoesOn()
    {
        var source = Source();
        source.Clip = Clip("jump");
        source.Play();
        _t.Advance(0.2, realTime: true);
        source.Pause();
        Assert.False(source.IsPlaying);
        var at = source.Time;
        _t.Advance(1.0, realTime: true);
        Assert.Equal(at, source.Time);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // About 0.2 s had played before the pause, leaving 0.3, so 0.4 is enough. Had the second
        // of pause counted, the sound would have been over before UnPause.
        _t.Advance(0.4, realTime: true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShots_OverlapOnOneSource_AndStopEndsThemAll()
    {
        var source = Source();
        var jump = Clip("jump");
        source.PlayOneShot(jump);
        _t.Advance(0.2, realTime: true);
        source.PlayOneShot(jump, 0.5f);
        source.PlayOneShot(Clip("step"));
        Assert.Equal(3, _t.Runtime.Audio.PlayingCount);
        // One-shots do not take the source's clip.
        Assert.Null(source.Clip);

        // At 0.55 s the first jump (ends at 0.5) and the step (ends at 0.4) are over; the second
        // jump, started at 0.2, runs to 0.7 and is the one left.
        _t.Advance(0.35, realTime: true);
        Assert.Equal(1, _t.Runtime.Audio.PlayingCount);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _t.Runtime.Audio.PlayingCount);
    }

    [Fact]
    public void AOneShotThatRanOut_CarriesTheNextSound_WithoutTouchingItsFormerSource()
    {
        var device = new RecordingBackend();
        _t.Runtime.Audio.UseDevice(() => device);
        var first = Source();
        first.Volume = 0.5f;
        var second = Source();
        first.PlayOneShot(Clip("step"));
        // The step lasts 0.2 s, so it has ended by itself, and its voice must be disposed without
        // a call to Stop.
        _t.Advance(0.3, realTime: true);
        Assert.False(first.IsPlaying);
        Assert.True(device.Voices[0].Disposed);

        second.PlayOneShot(Clip("jump"), 0.8f);
        // The new sound takes its volume from its own call and source. A leftover 0.5 from the
        // first source would give 0.4.
        Assert.Equal(0.8f, device.Voices[1].Volume);
        Assert.True(second.IsPlaying);
        Assert.False(first.IsPlaying);
        // Stopping the old source must not reach the sound now playing for the other one.
        first.Stop();
        Assert.True(second.IsPlaying);
        Assert.False(device.Voices[1].Disposed);

        // Its clock starts over: the half-second clip outlives the old one's 0.2 s.
        _t.Advance(0.3, realTime: true);
        Assert.True(second.IsPlaying);
        _t.Advance(0.3, realTime: true);
        Assert.False(second.IsPlaying);
        Assert.Equal(0, _t.Runtime.Audio.PlayingCount);
    }

    [Fact]
    public void ListenerPause_HoldsEverySound_ButThoseThatIgnoreIt()
    {
        var world = Source();
        world.Clip = Clip("jump");
        var menu = Source();
        menu.Clip = Clip("jump");
        menu.IgnoreListenerPause = true;
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        world.Play();
        menu.Play();

        listener.Pause = true;
        // The menu sound runs through its 0.5 s and ends during the pause, while the world sound
        // stays close to its start.
        _t.Advance(1.0, realTime: true);
        Assert.True(_t.Runtime.Audio.Paused);
        Assert.False(menu.IsPlaying);
        Assert.InRange(world.Time, 0f, 0.05f);

        listener.Pause = false;
        // Almost the whole clip is still to play for the world sound, and 0.6 s covers it.
        _t.Advance(0.6, realTime: true);
        Assert.False(world.IsPlaying);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenEnabled_AndDisablingStops()
    {
        var go = new GameObject("hum");
        // Inactive before the source is added, so clip and loop are in place by the time enabling
        // it starts playback. PlayOnAwake is not set here, so the test relies on it being on by
        // default.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip("step");
        source.Loop = true;
        go.SetActive(true);
        Assert.True(source.IsPlaying);

        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _t.Runtime.Audio.PlayingCount);
        _t.Runtime.DestroyImmediate(go);
    }

    [Fact]
    public void DeviceBackend_HearsVolumeChangesAndPausesThroughItsVoices()
    {
        var device = new RecordingBackend();
        _t.Runtime.Audio.UseDevice(() => device);
        Assert.False(_t.Runtime.Audio.IsSilent);
        var source = Source();
        source.Clip = Clip("jump");
        source.Volume = 0.5f;
        source.Play();
        var voice = Assert.Single(device.Voices);
        Assert.Equal(0.5f, voice.Volume);

        _t.Runtime.Audio.Volume = 0.5f;
        _t.Step();
        // Source volume times overall volume: 0.5 x 0.5 = 0.25. The test steps once before
        // reading, so the change may reach the voice with the next update.
        Assert.Equal(0.25f, voice.Volume);
        source.Pause();
        _t.Step();
        Assert.True(voice.Paused);
        source.Stop();
        // No step comes before this check, so Stop must dispose the voice at once.
        Assert.True(voice.Disposed);
    }

    [Fact]
    public void OpenDevice_UsesTheDeviceWhenOneOpens_OrStaysSilent()
    {
        var audio = _t.Runtime.Audio;
        audio.OpenDevice();
        // Machines without a sound card (CI) keep the silent backend and say so.
        if (audio.IsSilent)
            Assert.Contains(_t.Log.Infos, m => m.Contains("No sound"));
        var source = Source();
        source.Clip = Clip("step");
        source.Play();
        // With or without a device, the 0.2 s step must be over after 0.3 s.
        _t.Advance(0.3, realTime: true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OpenDevice_KeepsTheSoundLibrarysProbeMessagesOffTheConsole()
    {
        // The capture below calls libc by its Linux name, so on other systems the test returns
        // early and passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var audio = _t.Runtime.Audio;
        // The native libraries write to the process's own descriptors, so those are caught in a file.
        var file = Path.Combine(_t.DataPath, "console.txt");
        string caught;
        using (var capture = NativeConsoleCapture.To(file))
            audio.OpenDevice();
        // Read after the using block, whose end flushes the C buffers into the file and puts the
        // console back.
        caught = File.ReadAllText(file);

        Assert.DoesNotContain("ALSA", caught);
        Assert.DoesNotContain("AUDIO:", caught);
        if (audio.IsSilent)
            Assert.Single(_t.Log.Infos, m => m.Contains("plays silently", StringComparison.Ordinal));
    }

    /// <summary>Points descriptors 1 and 2 at a file until disposed.</summary>
    private sealed class NativeConsoleCapture : IDisposable
    {
        private readonly int _out;
        private readonly int _err;

        /// <summary>
        /// Flushing first sends text already buffered in .NET to the real console. The two
        /// descriptors are then saved with dup and pointed at the file with dup2. After that they
        /// keep the file open themselves, so its own descriptor can be closed.
        /// </summary>
        private NativeConsoleCapture(int file)
        {
            Console.Out.Flush();
            Console.Error.Flush();
            (_out, _err) = (Dup(1), Dup(2));
            Dup2(file, 1);
            Dup2(file, 2);
            CloseFile(file);
        }

        public static NativeConsoleCapture To(string path)
        {
            // Creates the file or empties it, since opening it for writing with flag 1 does not
            // create one.
            File.WriteAllText(path, "");
            return new NativeConsoleCapture(OpenFile(path, 1));
        }

        /// <summary>
        /// Order matters: native text still in C buffers must be flushed while descriptors 1 and 2
        /// lead to the file, or it would come out on the console later. The saved copies are closed
        /// last, once they have been put back.
        /// </summary>
        public void Dispose()
        {
            FlushAll(IntPtr.Zero);
            Dup2(_out, 1);
            Dup2(_err, 2);
            CloseFile(_out);
            CloseFile(_err);
        }

        [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "open")]
        private static extern int OpenFile([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "dup")]
        private static extern int Dup(int fd);

        [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "dup2")]
        private static extern int Dup2(int fd, int fd2);

        [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "close")]
        private static extern int CloseFile(int fd);

        /// <summary>
        /// A null stream makes fflush write out the buffers of every open output stream.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "fflush")]
        private static extern int FlushAll(IntPtr stream);
    }

    /// <summary>
    /// Plays nothing and keeps one Voice for each sound started, in starting order, so a test can
    /// find them by index.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<Voice> Voices { get; } = [];

        public bool IsSilent => false;

        public IAudioVoice? Start(AudioClip clip, float volume, float pitch, bool loop)
        {
            // The starting volume is kept so that tests can check it; pitch and loop are not
            // recorded.
            var v = new Voice { Volume = volume };
            Voices.Add(v);
            return v;
        }

        /// <summary>
        /// Does nothing, so voices do not end by themselves here; a sound that runs out is ended by
        /// the audio system, which then disposes its voice.
        /// </summary>
        public void Update()
        {
        }

        public void Dispose()
        {
        }

        /// <summary>
        /// Notes the last volume and pause state it was given. Disposed is not cleared again, so a
        /// later check still sees that the voice was let go.
        /// </summary>
        public sealed class Voice : IAudioVoice
        {
            public float Volume { get; set; }
            public bool Paused { get; private set; }
            public bool Disposed { get; private set; }

            public void SetVolume(float volume) => Volume = volume;
            public void SetPitch(float pitch) { }
            public void SetLoop(bool loop) { }
            public void Pause() => Paused = true;
            public void Resume() => Paused = false;
            public void Looped() { }
            public void Dispose() => Disposed = true;
        }
    }
}
