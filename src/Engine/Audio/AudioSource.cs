namespace Duskwater.Engine;

/// <summary>
/// Plays a clip (<see cref="Play"/>), and any number of overlapping one-shots beside it
/// (<see cref="PlayOneShot"/>). Volume, pitch, looping and mute apply at once to what is playing. Sound is
/// not placed in space. Disabling or destroying the source stops it; with <see cref="PlayOnAwake"/> it plays
/// its clip whenever it is enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioPlayback> _oneShots = [];
    private AudioPlayback? _main;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>Playback speed (and so the tone); kept above 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0.01f, 10f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps playing while the listener is paused (menus over a paused game).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>The clip or a one-shot is sounding (paused sounds do not count).</summary>
    public bool IsPlaying => (_main is { Finished: false, Paused: false }) || _oneShots.Any(p => !p.Finished && !p.Paused);

    /// <summary>Seconds into the clip started by <see cref="Play"/>; 0 when it is not playing.</summary>
    public float Time => _main is { Finished: false } m ? m.Position : 0f;

    /// <summary>Plays <see cref="Clip"/> from its start, ending what it played before (one-shots go on).</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled)
            return;
        _main = Runtime.Audio.Start(this, Clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever is playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        _oneShots.Add(Runtime.Audio.Start(this, clip, Mathf.Clamp01(volumeScale), oneShot: true));
    }

    /// <summary>Ends the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var p in _oneShots)
            Runtime.Audio.Stop(p);
        _oneShots.Clear();
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    internal void OnPlaybackEnded(AudioPlayback p)
    {
        if (p == _main)
            _main = null;
        else
            _oneShots.Remove(p);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private void SetPaused(bool paused)
    {
        if (_main is not null)
            _main.Paused = paused;
        foreach (var p in _oneShots)
            p.Paused = paused;
    }

    private void StopMain()
    {
        if (_main is null)
            return;
        Runtime.Audio.Stop(_main);
        _main = null;
    }
}
