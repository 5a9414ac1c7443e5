/*
 * Builds small sound files in memory and writes them out in one go for tests. Wav fills 16-bit PCM
 * with a sine tone, the same sample in each channel. Ogg holds no audio, only an identification
 * packet and two pages of zeros, which Page frames one after another.
 */
using System.Buffers.Binary;
using System.Text;

namespace Duskwater.Engine.Tests.Audio;

/// <summary>Writes small sound files for tests: real PCM WAVs, and Ogg files whose pages carry a Vorbis header.</summary>
internal static class SoundFiles
{
    public static void Wav(string path, float seconds, int rate = 22050, int channels = 1)
    {
        // The fraction of a frame is dropped: 0.5 s at 22050 Hz gives 11025 frames, so 22050 bytes
        // in mono and 44100 in stereo.
        var frames = (int)(seconds * rate);
        var data = new byte[frames * channels * 2];
        for (var i = 0; i < frames; i++)
        {
            var sample = (short)(MathF.Sin(i * 2f * MathF.PI * 440f / rate) * 8000f);
            for (var c = 0; c < channels; c++)
                BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan((i * channels + c) * 2), sample);
        }
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // An extra chunk before the format, as some tools write: readers must skip it.
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        w.Write(3);
        // RIFF pads a chunk of odd size to an even one, so a fourth byte follows the three
        // declared. A reader that skips only three ends up one byte short of "fmt ".
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, s.ToArray());
    }

    public static void Ogg(string path, long frames, int rate = 44100, int channels = 2)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        id[29] = 1;
        using var s = new MemoryStream();
        Page(s, 0x02, 0, 0, id);
        Page(s, 0x00, frames / 2, 1, new byte[40]);
        // The last page's granule position is the total frame count, from which a reader can work
        // out the duration: 88200 frames at 44100 Hz last 2 s.
        Page(s, 0x04, frames, 2, new byte[40]);
        File.WriteAllBytes(path, s.ToArray());
    }

    private static void Page(Stream s, byte flags, long granule, int sequence, byte[] body)
    {
        var header = new byte[28];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        header[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), 77);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = 1;
        // One segment entry describes the whole body, so a body must stay below 255 bytes; the
        // callers pass 30 and 40.
        header[27] = (byte)body.Length;
        s.Write(header);
        s.Write(body);
    }
}
