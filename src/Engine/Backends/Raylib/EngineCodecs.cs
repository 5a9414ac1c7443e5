namespace Duskwater.Engine.Backends.Raylib;

/// <summary>Registers the file loaders for images (through Raylib's CPU-side decoder) and sounds.</summary>
internal static class EngineCodecs
{
    public static void Register(ResourceStore store)
    {
        store.RegisterLoader(new[] { ".png" }, (path, name) => TryDecode(path, name));
        store.RegisterLoader(new[] { ".png" }, (path, name) => TryDecode(path, name) is { } tex ? new Sprite(name, tex) : null);
        store.RegisterLoader(new[] { ".wav", ".ogg" }, (path, name) => AudioClip.FromFile(path, name));
    }

    /// <summary>
    /// The image at its size from the file's header, decoded when its pixels are first wanted; null (as a
    /// missing resource) when the file is no PNG.
    /// </summary>
    private static Texture2D? TryDecode(string path, string name)
    {
        if (PngSize(path) is not var (width, height))
            return Decode(path, name);
        return new Texture2D(name, width, height, () => Decode(path, name)?.Pixels);
    }

    private static Texture2D? Decode(string path, string name)
    {
        try
        {
            return RaylibImageCodec.Decode(path, name);
        }
        catch (DllNotFoundException)
        {
            Log.Error($"Image \"{path}\" cannot be decoded: the native graphics library is missing on this platform.");
            return null;
        }
    }

    // Signature, then the IHDR chunk: length, type, width and height as big-endian numbers.
    private static (int Width, int Height)? PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var file = File.OpenRead(path);
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8))
            return null;
        var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0 && (long)width * height <= 1 << 26 ? (width, height) : null;
    }
}
