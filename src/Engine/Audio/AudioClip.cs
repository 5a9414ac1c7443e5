namespace Duskwater.Engine;

public enum AudioClipLoadType
{
    /// <summary>Decoded into memory once; many can play at the same time.</summary>
    DecompressOnLoad,

    /// <summary>Decoded while it plays, a little at a time: music and other long tracks.</summary>
    Streaming,
}

/// <summary>
/// A sound from a WAV (PCM) or Ogg Vorbis file under the content root ("Audio/jump" finds Audio/jump.wav or
/// Audio/jump.ogg). Only the header is read at load; the backend decodes the file when it first plays it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long stream unless told otherwise.</summary>
    public const float StreamingFromSeconds = 10f;

    internal AudioClip(string name, string filePath, int channels, int frequency, long frames)
    {
        Name = name;
        FilePath = filePath;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = frames;
        LoadType = Length >= StreamingFromSeconds ? AudioClipLoadType.Streaming : AudioClipLoadType.DecompressOnLoad;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public long SampleFrames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frequency <= 0 ? 0f : (float)((double)SampleFrames / Frequency);

    public AudioClipLoadType LoadType { get; set; }

    /// <summary>The file the backend decodes.</summary>
    internal string FilePath { get; }

    /// <summary>Reads a clip's header; throws <see cref="InvalidDataException"/> when the file is not a WAV or Ogg Vorbis sound.</summary>
    public static AudioClip FromFile(string path, string name)
    {
        var (channels, frequency, frames) = AudioClipReader.ReadHeader(path);
        return new AudioClip(name, path, channels, frequency, frames);
    }
}
