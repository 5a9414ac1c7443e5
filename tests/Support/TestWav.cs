namespace Duskwater.Testing;

/// <summary>Writes tiny sound files for tests, so no test depends on shipped audio.</summary>
public static class TestWav
{
    /// <summary>A mono 16-bit PCM WAV of silence at 8 kHz, creating its folder.</summary>
    public static void WriteSilence(string path, double seconds)
    {
        const int rate = 8000;
        var frames = (int)(rate * seconds);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + frames * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        writer.Write(new byte[frames * 2]);
    }
}
