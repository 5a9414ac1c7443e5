namespace Duskwater.Engine;

/// <summary>
/// One sound playing from a source: its clock and its voice on the backend, if it got one. The audio
/// system reuses a one-shot that ran out for a later sound (<see cref="Renew"/>).
/// </summary>
internal sealed class AudioPlayback(AudioSource owner, AudioClip clip, float volumeScale, bool oneShot)
{
    private float _sentVolume = -1f;
    private float _sentPitch = -1f;
    private bool? _sentLoop;
    private bool _held;

    public AudioSource Owner { get; private set; } = owner;

    public AudioClip Clip { get; private set; } = clip;

    public bool OneShot { get; private set; } = oneShot;

    public float VolumeScale { get; private set; } = volumeScale;

    public IAudioVoice? Output { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; set; }

    public bool Paused { get; set; }

    public bool JustStarted { get; set; } = true;

    public bool Finished { get; private set; }

    /// <summary>One-shots never loop; the main sound follows its source's flag as it changes.</summary>
    public bool Loop => !OneShot && Owner.Loop;

    public float EffectiveVolume(AudioSystem system) => Owner.Mute ? 0f : Owner.Volume * VolumeScale * system.Volume;

    /// <summary>Passes volume, pitch and looping to the voice when they changed.</summary>
    public void Sync(AudioSystem system)
    {
        if (Output is null)
            return;
        var volume = EffectiveVolume(system);
        if (volume != _sentVolume)
            Output.SetVolume(_sentVolume = volume);
        if (Owner.Pitch != _sentPitch)
            Output.SetPitch(_sentPitch = Owner.Pitch);
        if (Loop != _sentLoop)
            Output.SetLoop((_sentLoop = Loop).Value);
    }

    public void Hold(bool held)
    {
        if (held == _held)
            return;
        _held = held;
        if (held)
            Output?.Pause();
        else
            Output?.Resume();
    }

    /// <summary>Drops the voice (the backend is going away); the sound plays on silently.</summary>
    public void ReleaseOutput()
    {
        Output?.Dispose();
        Output = null;
    }

    public void Finish()
    {
        Finished = true;
        ReleaseOutput();
    }

    /// <summary>Makes a finished playback a new one, as the constructor would.</summary>
    public void Renew(AudioSource owner, AudioClip clip, float volumeScale, bool oneShot)
    {
        Owner = owner;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        _sentVolume = -1f;
        _sentPitch = -1f;
        _sentLoop = null;
        _held = false;
        Output = null;
        Position = 0f;
        Paused = false;
        JustStarted = true;
        Finished = false;
    }
}
