/*
 * Loads two faces of one typeface into glyph atlases that share a codepoint list and a base size,
 * and keeps them until disposal. The constructor loads the regular face first because the bold one
 * falls back to it, and Dispose depends on that sharing.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>The game's font (regular and bold) with Latin, Latin-1, Cyrillic and the symbols it shows. Needs a window.</summary>
internal sealed class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;

    public RaylibFonts(string fontsFolder)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(fontsFolder, "DejaVuSans.ttf"), codepoints);
        Bold = Load(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), codepoints, Regular);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public static int[] Codepoints()
    {
        // The ranges give 95, 96 and 249 codepoints and the symbols 13, so each atlas is asked for
        // 453.
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        // Skips the seven combining marks 0x483 to 0x489.
        for (var c = 0x400; c <= 0x4FF; c++)
            if (c is < 0x483 or > 0x489)
                list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }

    private static Font Load(string path, int[] codepoints, Font? fallback = null)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Font \"{path}\" is missing; text falls back to the built-in font without Cyrillic.");
            // A missing bold file yields the regular font itself, so both properties then hold one
            // texture.
            return fallback ?? Rl.GetFontDefault();
        }
        var font = Rl.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        Rl.UnloadFont(Regular);
        // Equal texture ids mean bold is the regular font, which must not be unloaded twice.
        if (Bold.Texture.Id != Regular.Texture.Id)
            Rl.UnloadFont(Bold);
    }
}
