/*
 * Draws a camera's sorted items other than meshes: sprites, line and trail ribbons, particles and
 * world text. DrawScene calls one method per item, back to front, inside 3D mode with depth writes
 * and culling off, so call order decides which item covers another and a quad's winding does not
 * matter. Each method places its corners in world space, converts them with ToRl and queues them
 * as quads in Rlgl's batch, making room for four vertices before each quad.
 */
using System.Numerics;
using Raylib_cs;
using static Duskwater.Engine.Backends.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

internal sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// Made when a particle system without a texture is first drawn, then kept: GetTexture caches
    /// uploads per Texture2D object, so a new dot each frame would add a GPU texture each time.
    /// </summary>
    private Texture2D? _dot;

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite;
        if (sprite is null)
            return;
        var tex = GetTexture(sprite.Texture);
        var size = r.Size;
        var pivot = sprite.Pivot;
        var m = r.Transform.LocalToWorldMatrix;
        // The pivot is a fraction of the size and lands on the object's origin: width 2 with pivot
        // 0.5 gives x from -1 to 1.
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var rect = sprite.Rect;
        float u0 = rect.X / sprite.Texture.Width, u1 = rect.XMax / sprite.Texture.Width;
        float v0 = rect.Y / sprite.Texture.Height, v1 = rect.YMax / sprite.Texture.Height;
        // Swapping only texture coordinates keeps the quad in place even with an off-centre pivot.
        // It precedes the mask cut, which trims the coordinates as they will be drawn.
        if (r.FlipX)
            (u0, u1) = (u1, u0);
        if (r.FlipY)
            (v0, v1) = (v1, v0);
        if (r.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask && !CutToMask(r, m, ref x0, ref y0, ref x1, ref y1, ref u0, ref v0, ref u1, ref v1))
            return;
        var (cr, cg, cb, ca) = r.Color.ToBytes();
        Rlgl.SetTexture(tex.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        void V(float x, float y, float u, float vv)
        {
            var p = ToRl(Vector3.Transform(new Vector3(x, y, 0), m));
            Rlgl.TexCoord2f(u, vv);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        V(x0, y1, u0, v0);
        V(x0, y0, u0, v1);
        V(x1, y0, u1, v1);
        V(x1, y1, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Trims the quad and its texture coordinates together, so the remaining part keeps its place
    /// in the image. On false the ref values are unchanged and DrawSprite draws nothing.
    /// </summary>
    private static bool CutToMask(SpriteRenderer r, Matrix4x4 m, ref float x0, ref float y0, ref float x1, ref float y1,
        ref float u0, ref float v0, ref float u1, ref float v1)
    {
        // Texture rows run downward while the quad's y runs upward, so v is paired with the flipped y.
        var quad = new Rect(x0, y0, x1 - x0, y1 - y0);
        // Extents are signed: an unflipped v0 = 0, v1 = 1 gives Y = 1 and height -1, and FlipX
        // makes the width negative.
        var uv = new Rect(u0, v1, u1 - u0, v0 - v1);
        if (!SpriteMasking.Of(r.Runtime).Cut(m, ref quad, ref uv))
            return false;
        (x0, y0, x1, y1) = (quad.X, quad.Y, quad.XMax, quad.YMax);
        (u0, u1, v1, v0) = (uv.X, uv.XMax, uv.Y, uv.YMax);
        return true;
    }

    private static void DrawRibbon(Ribbon ribbon)
    {
        if (ribbon.SegmentCount == 0)
            return;
        // The default texture is a single white pixel, so vertex colours come through unchanged
        // and no texture coordinates are needed.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < ribbon.SegmentCount; i++)
        {
            var a = 2 * i;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            // Neighbouring segments share a vertex pair, so n segments need 2n + 2 vertices. The
            // corners go round the outline, segment 1 taking 2, 3, 5, 4; in index order the quad
            // would cross itself.
            Corner(ribbon.VertexAt(a), ribbon.ColorAt(a));
            Corner(ribbon.VertexAt(a + 1), ribbon.ColorAt(a + 1));
            Corner(ribbon.VertexAt(a + 3), ribbon.ColorAt(a + 3));
            Corner(ribbon.VertexAt(a + 2), ribbon.ColorAt(a + 2));
            Rlgl.End();
        }

        static void Corner(Vector3 p, Color color)
        {
            var (r, g, b, al) = color.ToBytes();
            Rlgl.Color4ub(r, g, b, al);
            var q = ToRl(p);
            Rlgl.Vertex3f(q.X, q.Y, q.Z);
        }
    }

    /// <summary>Each particle as a square facing the camera, in the order they were emitted.</summary>
    private void DrawParticles(ParticleSystem ps, Camera camera)
    {
        if (ps.ParticleCount == 0)
            return;
        var tex = GetTexture(ps.Texture ?? (_dot ??= SoftDot()));
        // The squares share the camera's axes, so they lie parallel to its image plane.
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.SetTexture(tex.Id);
        foreach (var p in ps.Particles)
        {
            var centre = ps.WorldPosition(p);
            var half = ps.SizeOf(p) * 0.5f;
            var (cr, cg, cb, ca) = ps.ColorOf(p).ToBytes();
            var dx = right * half;
            var dy = up * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(cr, cg, cb, ca);
            Corner(centre - dx + dy, 0f, 0f);
            Corner(centre - dx - dy, 0f, 1f);
            Corner(centre + dx - dy, 1f, 1f);
            Corner(centre + dx + dy, 1f, 0f);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);

        static void Corner(Vector3 p, float u, float v)
        {
            var q = ToRl(p);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(q.X, q.Y, q.Z);
        }
    }

    /// <summary>Text as textured glyph quads on the object's x-y plane, one world unit per <see cref="WorldText.Height"/>.</summary>
    private void DrawWorldText(WorldText text)
    {
        if (string.IsNullOrEmpty(text.Text))
            return;
        var font = text.Bold ? _fonts.Bold : _fonts.Regular;
        var lines = text.Lines;
        var lineHeight = (float)font.BaseSize;
        var measured = text.Measured;
        // Widths are stored on the text and reused while the font set, boldness and lines array
        // stay the same. The array is compared by reference, so an element changed in place goes
        // unnoticed.
        if (!ReferenceEquals(measured.By, _fonts) || measured.Bold != text.Bold || !ReferenceEquals(measured.Lines, lines))
        {
            var w = new float[lines.Length];
            for (var i = 0; i < lines.Length; i++)
                w[i] = Rl.MeasureTextEx(font, lines[i], font.BaseSize, 0f).X;
            text.Measured = measured = (_fonts, text.Bold, lines, w, w.Max());
        }
        var widths = measured.Widths;
        var blockWidth = measured.Block;
        var blockHeight = lineHeight * lines.Length;
        // The anchor counts row by row through a 3 by 3 grid: 5 gives column 2 (right) and row 1
        // (middle).
        var ax = (int)text.Anchor % 3;
        var ay = (int)text.Anchor / 3;
        var scale = text.Height / font.BaseSize;
        // The scale stands first in the product, so font pixels become local units before the
        // object's transform applies.
        var m = Matrix4x4.CreateScale(scale) * text.Transform.LocalToWorldMatrix;
        var (cr, cg, cb, ca) = text.Color.ToBytes();
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var pad = font.GlyphPadding;

        Rlgl.SetTexture(font.Texture.Id);
        // Font pixels: x to the right from the block's left, y downwards from its top.
        var top = blockHeight * ay / 2f;
        for (var li = 0; li < lines.Length; li++)
        {
            // Places the block by its anchor, then aligns the line within it: for a block of 100
            // and a line of 60, column 1 starts at -50 + 20 = -30 and column 2 at -100 + 40 = -60.
            var penX = -blockWidth * ax / 2f + (blockWidth - widths[li]) * ax / 2f;
            var lineTop = li * lineHeight;
            foreach (var rune in lines[li].EnumerateRunes())
            {
                var index = Rl.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    // Quad and texture area both grow by the padding on each side, so the glyph is
                    // not stretched: width 10 with padding 4 maps 18 texels onto 18 font pixels.
                    var x0 = penX + glyph.OffsetX - pad;
                    var y0 = lineTop + glyph.OffsetY - pad;
                    var w = rec.Width + 2 * pad;
                    var h = rec.Height + 2 * pad;
                    var u0 = (rec.X - pad) / texW;
                    var v0 = (rec.Y - pad) / texH;
                    var u1 = (rec.X + rec.Width + pad) / texW;
                    var v1 = (rec.Y + rec.Height + pad) / texH;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(cr, cg, cb, ca);
                    Corner(m, x0, top - y0, u0, v0);
                    Corner(m, x0, top - y0 - h, u0, v1);
                    Corner(m, x0 + w, top - y0 - h, u1, v1);
                    Corner(m, x0 + w, top - y0, u1, v0);
                    Rlgl.End();
                }
                // Spaces and tabs draw no quad but still move the pen; a glyph without an advance
                // moves it by its atlas width.
                penX += glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;
            }
        }
        Rlgl.SetTexture(0);

        static void Corner(Matrix4x4 m, float x, float y, float u, float v)
        {
            var q = ToRl(Vector3.Transform(new Vector3(x, y, 0f), m));
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(q.X, q.Y, q.Z);
        }
    }

    /// <summary>A white disc fading out towards its rim: the default look of a particle.</summary>
    private static Texture2D SoftDot()
    {
        const int size = 32;
        var t = new Texture2D("particle dot", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid up to two thirds of the radius, then fading: d = 0.9 gives 0.3, and the
                // corners clamp to 0. Colour stays white at zero alpha, so bilinear filtering does
                // not darken the rim.
                var a = Mathf.Clamp01((1f - d) * 3f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        return t;
    }
}
