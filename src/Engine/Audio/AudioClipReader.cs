/*
 * Finds a sound's format and length by walking the structure of its container. ReadHeader picks
 * the walker from the leading tags: ReadWav steps from chunk to chunk until the sample data,
 * ReadOgg from page to page to the last whole header. Both return the same three values and throw
 * InvalidDataException when the header they need is absent or unusable.
 */
using System.Buffers.Binary;
using System.Text;

namespace Duskwater.Engine;

/// <summary>Reads the channel count, rate and length of WAV and Ogg Vorbis files without decoding them.</summary>
internal static class AudioClipReader
{
    public static (int Channels, int Frequency, long Frames) ReadHeader(string path)
    {
        // Reads the whole file, since an Ogg's length is only known from its last pages.
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length >= 12 && Ascii(bytes, 0, 4) == "RIFF" && Ascii(bytes, 8, 4) == "WAVE")
            return ReadWav(bytes);
        if (bytes.Length >= 4 && Ascii(bytes, 0, 4) == "OggS")
            return ReadOgg(bytes);
        throw new InvalidDataException("not a WAV or Ogg file");
    }

    private static (int, int, long) ReadWav(byte[] b)
    {
        int channels = 0, rate = 0, blockAlign = 0, format = 0;
        long? dataSize = null;
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = Ascii(b, (int)pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)pos + 4));
            var body = (int)pos + 8;
            if (id == "fmt ")
            {
                if (size < 16 || body + 16 > b.Length)
                    throw new InvalidDataException("WAV format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
            }
            else if (id == "data")
            {
                // A data chunk running past the end (a cut-off file) counts only what is there.
                dataSize = Math.Min(size, (uint)Math.Max(0, b.Length - body));
                break;
            }
            // Chunk bodies are padded to an even length, so a size of 5 moves on by 6. The sum is
            // a long, so a huge size ends the loop instead of overflowing.
            pos = body + (long)size + (size & 1);
        }
        // Also rejects a file whose data chunk comes before its format chunk, because the walk
        // stops at the data. The blockAlign check keeps the division below from dividing by zero.
        if (channels <= 0 || rate <= 0 || blockAlign <= 0)
            throw new InvalidDataException("WAV file has no usable format chunk");
        if (format is not (1 or 3 or 0xFFFE))
            throw new InvalidDataException($"WAV encoding {format} is not PCM");
        if (dataSize is null)
            throw new InvalidDataException("WAV file has no data chunk");
        // One frame takes blockAlign bytes over all channels: 176400 bytes at 4 each make 44100
        // frames.
        return (channels, rate, dataSize.Value / blockAlign);
    }

    // Pages: "OggS", version, flags, granule position (sample frames so far), serial, sequence, checksum,
    // segment count and table. The first packet is the Vorbis identification header.
    private static (int, int, long) ReadOgg(byte[] b)
    {
        int channels = 0, rate = 0;
        int? serial = null;
        long last = 0;
        var pos = 0;
        while (pos + 27 <= b.Length && Ascii(b, pos, 4) == "OggS")
        {
            var granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(pos + 6));
            var pageSerial = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 14));
            var segments = b[pos + 26];
            if (pos + 27 + segments > b.Length)
                break;
            var bodySize = 0;
            for (var i = 0; i < segments; i++)
                bodySize += b[pos + 27 + i];
            var body = pos + 27 + segments;
            if (serial is null)
            {
                // The type byte, the text and a 4-byte version put the channel count at offset 11
                // and the rate at 12.
                if (body + 16 > b.Length || b[body] != 1 || Ascii(b, body + 1, 6) != "vorbis")
                    throw new InvalidDataException("Ogg file holds no Vorbis sound");
                channels = b[body + 11];
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 12));
                serial = pageSerial;
            }
            else if (pageSerial == serial && granule > 0)
            {
                // Keeps the latest position of the first stream. Header pages at 0, and pages
                // marked -1 because no packet ends on them, do not count.
                last = granule;
            }
            pos = body + bodySize;
        }
        if (serial is null || channels <= 0 || rate <= 0)
            throw new InvalidDataException("Ogg Vorbis header is damaged");
        return (channels, rate, last);
    }

    /// <summary>
    /// Checks the range first, so a tag cut off by the end of the file compares unequal instead of
    /// throwing.
    /// </summary>
    private static string Ascii(byte[] b, int offset, int count) =>
        offset + count <= b.Length ? Encoding.ASCII.GetString(b, offset, count) : "";
}
