using System.Buffers.Binary;
using Duskwater.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// Glyph measurements of the game's font read with Raylib's CPU-side font loader, which works
/// without a window. The glyphs are rasterised at the same base size and codepoints as the
/// atlas <see cref="RaylibFonts"/> draws from, so laid-out text and drawn text agree to the pixel.
/// </summary>
internal sealed unsafe class RaylibTextMetrics : ITextMetrics
{
    private readonly Face _regular;
    private readonly Face _bold;

    private RaylibTextMetrics(Face regular, Face bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public float Ascent => _regular.Ascent;

    public float Descent => _regular.Descent;

    public float LineHeight => _regular.LineHeight;

    /// <summary>Reads both faces from the fonts folder; throws when a file is missing or unreadable.</summary>
    public static RaylibTextMetrics Load(string fontsFolder)
    {
        var regular = Face.Load(Path.Combine(fontsFolder, "DejaVuSans.ttf"));
        var boldPath = Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf");
        var bold = File.Exists(boldPath) ? Face.Load(boldPath) : regular;
        return new RaylibTextMetrics(regular, bold);
    }

    public GlyphMetrics GetGlyph(int codepoint, bool bold) => (bold ? _bold : _regular).Get(codepoint);

    /// <summary>
    /// One font file. Glyphs are rasterised for their measurements when first asked for, one at a time
    /// (each comes out as it would in a batch), so a start measures only what the first screen shows.
    /// </summary>
    private sealed class Face
    {
        private readonly Dictionary<int, GlyphMetrics> _glyphs = [];
        private readonly HashSet<int> _codepoints;
        private readonly byte[] _data;
        private readonly string _path;
        private readonly float _em;
        private readonly int _baseline;
        private GlyphMetrics? _fallback;

        private Face(byte[] data, string path, float em, int baseline)
        {
            _data = data;
            _path = path;
            _em = em;
            _baseline = baseline;
            _codepoints = [.. RaylibFonts.Codepoints()];
        }

        public float Ascent { get; private init; }

        public float Descent { get; private init; }

        public float LineHeight { get; private init; }

        public GlyphMetrics Get(int codepoint)
        {
            if (_glyphs.TryGetValue(codepoint, out var g))
                return g;
            if (!_codepoints.Contains(codepoint))
                return _fallback ??= _codepoints.Contains('?') ? Get('?') : new GlyphMetrics('?', 0.6f, 0, 0, 0, 0);
            return _glyphs[codepoint] = Measure(codepoint);
        }

        public static Face Load(string path)
        {
            var data = File.ReadAllBytes(path);
            var (unitsPerEm, ascender, descender, lineGap) = ReadVerticalMetrics(data, path);
            // Raylib scales a font so that ascender minus descender fills its pixel size, and puts the
            // baseline at the truncated ascender below the top of the line box.
            var scale = RaylibFonts.BaseSize / (float)(ascender - descender);
            var face = new Face(data, path, unitsPerEm * scale, (int)(ascender * scale))
            {
                Ascent = ascender / (float)unitsPerEm,
                Descent = -descender / (float)unitsPerEm,
                LineHeight = (ascender - descender + lineGap) / (float)unitsPerEm,
            };
            // Reads the font now, so a damaged file fails here rather than in the middle of a layout.
            face.Get('?');
            return face;
        }

        private GlyphMetrics Measure(int codepoint)
        {
            GlyphInfo* glyphs;
            fixed (byte* bytes = _data)
                glyphs = Rl.LoadFontData(bytes, _data.Length, RaylibFonts.BaseSize, &codepoint, 1, FontType.Default);
            if (glyphs == null)
                throw new InvalidDataException($"Font \"{_path}\" could not be read.");
            try
            {
                var g = glyphs[0];
                var width = g.Image.Width;
                var height = g.Image.Height;
                // Raylib measures a glyph without an advance by its bitmap instead.
                var advance = g.AdvanceX != 0 ? g.AdvanceX : g.OffsetX + width;
                return new GlyphMetrics(
                    g.Value,
                    advance / _em,
                    g.OffsetX / _em,
                    (_baseline - g.OffsetY - height) / _em,
                    width / _em,
                    height / _em);
            }
            finally
            {
                Rl.UnloadFontData(glyphs, 1);
            }
        }

        /// <summary>Units per em from "head" and the ascender, descender and line gap from "hhea".</summary>
        private static (int UnitsPerEm, int Ascender, int Descender, int LineGap) ReadVerticalMetrics(byte[] data, string path)
        {
            var span = data.AsSpan();
            int head = -1, hhea = -1;
            var tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            for (var i = 0; i < tables; i++)
            {
                var record = span.Slice(12 + i * 16, 16);
                var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                if (tag == "head")
                    head = offset;
                else if (tag == "hhea")
                    hhea = offset;
            }
            if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 10 > data.Length)
                throw new InvalidDataException($"Font \"{path}\" has no usable head or hhea table.");
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
            var ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
            var lineGap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
            if (unitsPerEm == 0 || ascender <= descender)
                throw new InvalidDataException($"Font \"{path}\" has broken vertical metrics.");
            return (unitsPerEm, ascender, descender, lineGap);
        }
    }
}
