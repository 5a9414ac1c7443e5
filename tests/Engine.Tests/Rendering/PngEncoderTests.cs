using Duskwater.Engine.Backends.Raylib;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

/// <summary>Images written by the managed encoder read back, pixel for pixel, through the native decoder.</summary>
public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 5)] // rows longer than one deflate block's worth of short runs
    public void Encode_ReadsBackWithTheSamePixels_AlphaIncluded(int width, int height)
    {
        var texture = new Texture2D("t", width, height);
        for (var i = 0; i < texture.Pixels.Length; i++)
            texture.Pixels[i] = (byte)(i * 37 % 256);
        var path = Path.Combine(Path.GetTempPath(), "marrowick-png-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            File.WriteAllBytes(path, PngEncoder.Encode(texture));

            var read = RaylibImageCodec.Decode(path, "t")!;

            Assert.Equal((width, height), (read.Width, read.Height));
            Assert.Equal(texture.Pixels, read.Pixels);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
