/*
 * Plays clips on the desktop sound device and hands the audio system one voice per playback.
 * TryOpen brings the device up with the console muted, and Start then picks a path by the clip's
 * load type. Decoded sounds stay cached per clip until the backend is disposed, while each music
 * stream belongs to its voice and sits in a list that Update feeds. Alias voices are not tracked
 * here, so their holder must dispose them before the backend, as AudioSystem does.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// Sound through Raylib's device. Short clips are decoded once and played through aliases, so the same
/// clip can overlap itself; streaming clips open a music stream per playback, fed every frame.
/// </summary>
internal sealed partial class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// A null value marks a clip that failed to decode, so it is neither tried nor logged again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound?> _sounds = [];
    /// <summary>
    /// Start adds a voice and the voice's own Dispose removes it.
    /// </summary>
    private readonly List<MusicVoice> _streams = [];

    private RaylibAudioBackend()
    {
    }

    public bool IsSilent => false;

    /// <summary>Opens the default device; null when it does not come up (no sound card, no server).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // The sound libraries print every device they probe and fail on straight to the console; the
        // caller says in one line when the game plays silently instead.
        using (QuietConsole.Open())
            Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        return null;
    }

    /// <summary>Points the process's standard output and error at /dev/null until disposed (Linux only).</summary>
    private sealed partial class QuietConsole : IDisposable
    {
        /// <summary>
        /// Duplicates of descriptors 1 and 2 taken before the redirect; they are the only way back
        /// to the real output.
        /// </summary>
        private readonly int _out;
        private readonly int _err;

        private QuietConsole(int savedOut, int savedErr)
        {
            _out = savedOut;
            _err = savedErr;
        }

        /// <summary>
        /// Gives null when nothing was redirected; a using statement accepts that and does nothing
        /// at its end.
        /// </summary>
        public static IDisposable? Open()
        {
            if (!OperatingSystem.IsLinux())
                return null;
            try
            {
                // Text already buffered by .NET must reach the real output before the descriptors
                // change.
                Console.Out.Flush();
                Console.Error.Flush();
                var sink = OpenFile("/dev/null", 1);
                if (sink < 0)
                    return null;
                var (savedOut, savedErr) = (Dup(1), Dup(2));
                // A null stream flushes all of the C library's output streams, so earlier native
                // text is not lost in the sink.
                FlushAll(IntPtr.Zero);
                Dup2(sink, 1);
                Dup2(sink, 2);
                // Descriptors 1 and 2 now refer to the sink themselves, so this third one can go.
                CloseFile(sink);
                return new QuietConsole(savedOut, savedErr);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        public void Dispose()
        {
            // Messages still in the C buffers must go out while the sink is in place, or they
            // would show up on the console after the restore.
            FlushAll(IntPtr.Zero);
            Dup2(_out, 1);
            Dup2(_err, 2);
            CloseFile(_out);
            CloseFile(_err);
        }

        [System.Runtime.InteropServices.LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
        private static partial int OpenFile(string path, int flags);

        [System.Runtime.InteropServices.LibraryImport("libc.so.6", EntryPoint = "dup")]
        private static partial int Dup(int fd);

        [System.Runtime.InteropServices.LibraryImport("libc.so.6", EntryPoint = "dup2")]
        private static partial int Dup2(int fd, int fd2);

        [System.Runtime.InteropServices.LibraryImport("libc.so.6", EntryPoint = "close")]
        private static partial int CloseFile(int fd);

        [System.Runtime.InteropServices.LibraryImport("libc.so.6", EntryPoint = "fflush")]
        private static partial int FlushAll(IntPtr stream);
    }

    public IAudioVoice? Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.LoadType == AudioClipLoadType.Streaming)
        {
            var music = Rl.LoadMusicStream(clip.FilePath);
            if (!Rl.IsMusicValid(music))
            {
                Log.Error($"Sound \"{clip.FilePath}\" could not be opened as a stream.");
                return null;
            }
            var voice = new MusicVoice(this, music);
            // Loop, volume and pitch are set before playback starts, so the first samples already
            // use them.
            voice.SetLoop(loop);
            voice.SetVolume(volume);
            voice.SetPitch(pitch);
            Rl.PlayMusicStream(music);
            _streams.Add(voice);
            return voice;
        }
        if (GetSound(clip) is not { } sound)
            return null;
        // An alias shares the cached sound's samples but has its own volume, pitch and play
        // position.
        var alias = Rl.LoadSoundAlias(sound);
        Rl.SetSoundVolume(alias, volume);
        Rl.SetSoundPitch(alias, pitch);
        Rl.PlaySound(alias);
        return new SoundVoice(alias);
    }

    public void Update()
    {
        foreach (var s in _streams)
            s.Feed();
    }

    public void Dispose()
    {
        // Loops over a copy because each voice removes itself from the list as it is disposed.
        foreach (var s in _streams.ToArray())
            s.Dispose();
        // Aliases use these samples, so they must be gone before this point. The device closes
        // last, after what was loaded for it.
        foreach (var s in _sounds.Values)
            if (s is { } sound)
                Rl.UnloadSound(sound);
        _sounds.Clear();
        Rl.CloseAudioDevice();
    }

    private Sound? GetSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var cached))
            return cached;
        Sound? sound = Rl.LoadSound(clip.FilePath);
        if (!Rl.IsSoundValid(sound.Value))
        {
            Log.Error($"Sound \"{clip.FilePath}\" could not be decoded.");
            sound = null;
        }
        // Failures are stored too, as null.
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class SoundVoice(Sound alias) : IAudioVoice
    {
        private bool _disposed;

        public void SetVolume(float volume) => Rl.SetSoundVolume(alias, volume);

        public void SetPitch(float pitch) => Rl.SetSoundPitch(alias, pitch);

        /// <summary>
        /// Nothing to pass on: a looping sound is restarted by Looped when the engine's clock
        /// passes its end.
        /// </summary>
        public void SetLoop(bool loop)
        {
        }

        public void Pause() => Rl.PauseSound(alias);

        public void Resume() => Rl.ResumeSound(alias);

        public void Looped() => Rl.PlaySound(alias);

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            Rl.StopSound(alias);
            Rl.UnloadSoundAlias(alias);
        }
    }

    private sealed class MusicVoice(RaylibAudioBackend owner, Music music) : IAudioVoice
    {
        /// <summary>
        /// Music is a struct, so this is the voice's own copy. It is not readonly because SetLoop
        /// changes its flag, which raylib sees with the next call that is given the copy, such as
        /// Feed.
        /// </summary>
        private Music _music = music;
        private bool _disposed;

        public void Feed() => Rl.UpdateMusicStream(_music);

        public void SetVolume(float volume) => Rl.SetMusicVolume(_music, volume);

        public void SetPitch(float pitch) => Rl.SetMusicPitch(_music, pitch);

        public void SetLoop(bool loop) => _music.Looping = loop;

        public void Pause() => Rl.PauseMusicStream(_music);

        public void Resume() => Rl.ResumeMusicStream(_music);

        // Streams loop by themselves.
        public void Looped()
        {
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            // Leaves the list before unloading, so Update cannot feed a stream that is gone.
            owner._streams.Remove(this);
            Rl.StopMusicStream(_music);
            Rl.UnloadMusicStream(_music);
        }
    }
}
