namespace Duskwater.Engine;

/// <summary>One clip playing on a backend. <see cref="IDisposable.Dispose"/> stops it for good.</summary>
public interface IAudioVoice : IDisposable
{
    void SetVolume(float volume);

    void SetPitch(float pitch);

    void SetLoop(bool loop);

    void Pause();

    void Resume();

    /// <summary>The engine's clock passed the end of a looping clip: a backend that does not loop by itself starts it again.</summary>
    void Looped();
}
