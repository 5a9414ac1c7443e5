namespace Duskwater.Engine;

/// <summary>Plays nothing. Used when no sound device opens, and headless; sounds still play, end and loop on time.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsSilent => true;

    /// <summary>Clips asked to start so far.</summary>
    public int Started { get; private set; }

    public IAudioVoice? Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        Started++;
        return null;
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
