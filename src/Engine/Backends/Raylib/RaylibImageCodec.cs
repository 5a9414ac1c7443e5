/*
 * Moves pixels between PNG files and engine textures as tightly packed RGBA, four bytes each.
 * Decode copies them out of native memory, while Encode lends the managed array to the library for
 * one call.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>Decodes and encodes PNG files on the CPU; works without a window.</summary>
internal static unsafe class RaylibImageCodec
{
    public static Texture2D? Decode(string path, string name)
    {
        var image = Rl.LoadImage(path);
        if (image.Data == null || image.Width <= 0)
            return null;
        try
        {
            // Converting first makes the size below hold for any source format: 2 by 3 pixels give
            // 24 bytes.
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return new Texture2D(name, image.Width, image.Height, bytes);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public static bool Encode(Texture2D texture, string path)
    {
        fixed (byte* p = texture.Pixels)
        {
            // This image only borrows the pinned array, so it must not be unloaded or outlive the
            // fixed block.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Rl.ExportImage(image, path);
        }
    }
}
