namespace Duskwater.Engine;

/// <summary>
/// Where sound goes: a sound device, or nowhere. The engine keeps time for every playing sound itself
/// (so playing, looping and ending behave the same with any backend); a backend only makes it heard.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing is heard.</summary>
    bool IsSilent { get; }

    /// <summary>Starts a clip from its beginning; null when it cannot be played (it then plays silently).</summary>
    IAudioVoice? Start(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once a frame: keeps streams fed.</summary>
    void Update();
}
