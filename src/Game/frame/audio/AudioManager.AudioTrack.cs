using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class AudioManager
{
    /// <summary>A sound with an audio source of its own on the audio manager's object.</summary>
    public sealed class AudioTrack(string id, AudioSource source)
    {
        /// <summary>The clip id.</summary>
        public string Id { get; } = id;

        public AudioSource Source { get; } = source;

        /// <summary>The source is gone (the track was removed, or the manager destroyed).</summary>
        public bool IsDestroyed => !EngineObject.IsAlive(Source);

        public bool IsPlaying => !IsDestroyed && Source.IsPlaying;
    }
}
