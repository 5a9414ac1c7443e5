namespace Duskwater.Engine;

/// <summary>
/// The runtime's sound: the backend (silent until a device is opened), the master volume and pause of the
/// listener, and every playing sound. Sounds run on real time, so they go on while the game is paused by
/// time scale; pausing the listener holds them all. Main thread only.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioPlayback> _playing = [];
    // The tick's copy of the playing list, and one-shots that ran out, kept for the next sounds.
    private readonly List<AudioPlayback> _ticking = [];
    private readonly Stack<AudioPlayback> _spare = new();
    private float _volume = 1f;

    public IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    public bool IsSilent => Backend.IsSilent;

    /// <summary>Master volume, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>While set, every sound holds where it is (sources that ignore the listener's pause excepted).</summary>
    public bool Paused { get; set; }

    /// <summary>The enabled listener, if any.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>Sounds playing or paused right now.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>
    /// Opens the sound device through <paramref name="open"/> and uses it; when that gives nothing, keeps the
    /// silent backend and says so once. Sounds already playing go on silently.
    /// </summary>
    public void UseDevice(Func<IAudioBackend?> open)
    {
        IAudioBackend? device = null;
        try
        {
            device = open();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"No sound: the native audio library is missing ({ex.Message}).");
        }
        if (device is null || device.IsSilent)
        {
            device?.Dispose();
            Log.Info("No sound device could be opened; the game plays silently.");
            return;
        }
        foreach (var p in _playing)
            p.ReleaseOutput();
        Backend.Dispose();
        Backend = device;
    }

    /// <summary>Opens the desktop sound device, or stays silent when there is none.</summary>
    public void OpenDevice() => UseDevice(Backends.Raylib.RaylibAudioBackend.TryOpen);

    internal AudioPlayback Start(AudioSource owner, AudioClip clip, float volumeScale, bool oneShot)
    {
        AudioPlayback p;
        if (_spare.TryPop(out var spare))
        {
            p = spare;
            p.Renew(owner, clip, volumeScale, oneShot);
        }
        else
        {
            p = new AudioPlayback(owner, clip, volumeScale, oneShot);
        }
        p.Output = Backend.Start(clip, p.EffectiveVolume(this), owner.Pitch, p.Loop);
        _playing.Add(p);
        return p;
    }

    internal void Stop(AudioPlayback p)
    {
        p.Finish();
        _playing.Remove(p);
    }

    /// <summary>Once a frame: moves every sound on by the real time that passed and ends those that ran out.</summary>
    internal void Tick(float realDelta)
    {
        _ticking.AddRange(_playing);
        foreach (var p in _ticking)
        {
            var held = p.Paused || (Paused && !p.Owner.IgnoreListenerPause);
            p.Hold(held);
            p.Sync(this);
            // A sound counts its time from the frame after the one it started in.
            if (held || p.JustStarted)
            {
                p.JustStarted = false;
                continue;
            }
            var length = p.Clip.Length;
            p.Position += realDelta * p.Owner.Pitch;
            if (p.Position < length)
                continue;
            if (p.Loop && length > 0f)
            {
                p.Position %= length;
                p.Output?.Looped();
            }
            else
            {
                Stop(p);
                p.Owner.OnPlaybackEnded(p);
                // Its source let go of it just now, and nothing else holds a one-shot.
                if (p.OneShot)
                    _spare.Push(p);
            }
        }
        _ticking.Clear();
        Backend.Update();
    }

    public void Dispose()
    {
        foreach (var p in _playing.ToArray())
            Stop(p);
        Backend.Dispose();
        Backend = new SilentAudioBackend();
    }
}
