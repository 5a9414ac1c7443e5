namespace Duskwater.Engine;

/// <summary>
/// An image in RGBA bytes, rows from the top. The backend uploads it to the GPU on first use;
/// call <see cref="MarkChanged"/> after editing the pixels.
/// </summary>
public sealed class Texture2D
{
    private byte[]? _pixels;
    private Func<byte[]?>? _decode;
    private readonly Lock _decodeLock = new();

    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    /// <summary>
    /// A texture of a known size whose pixels are decoded when first asked for, so a run that never
    /// draws never pays for them. A decode that fails, or gives another size, leaves it see-through, with an error.
    /// </summary>
    internal Texture2D(string name, int width, int height, Func<byte[]?> decode)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _decode = decode;
    }

    /// <summary>True until the pixels of a texture made from a file are first asked for.</summary>
    internal bool IsDecodePending => Volatile.Read(ref _pixels) is null;

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Decode();

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Revision { get; private set; }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, c);
    }

    public void MarkChanged() => Revision++;

    private byte[] Decode()
    {
        lock (_decodeLock)
        {
            if (_pixels is { } done)
                return done;
            var bytes = _decode!();
            if (bytes is null || bytes.Length != Width * Height * 4)
            {
                Log.Error($"Image \"{Name}\" could not be decoded; it is drawn see-through.");
                bytes = new byte[Width * Height * 4];
            }
            _decode = null;
            Volatile.Write(ref _pixels, bytes);
            return bytes;
        }
    }

    /// <summary>Set when this texture shows a render texture's image rather than its own pixels.</summary>
    public RenderTexture? RenderTarget { get; internal init; }

    /// <summary>A texture of one colour; handy for coloured quads and tests.</summary>
    public static Texture2D Solid(string name, int width, int height, Color color)
    {
        var t = new Texture2D(name, width, height);
        t.Fill(color);
        return t;
    }
}
