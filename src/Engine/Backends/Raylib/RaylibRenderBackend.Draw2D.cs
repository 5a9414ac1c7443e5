/*
 * Draws rectangles, textures, text and free quads through Raylib's batch, with nested clipping.
 * Begin must come first, since its height is what every y flip uses, and End must follow to
 * restore culling. Axis-aligned shapes go through ToRlRect, while DrawQuad and DrawGlyph hand four
 * corners to Quad, which flips each vertex itself. Textures and fonts come from the owning
 * backend; the clip stack belongs to one Begin and End pair.
 */
using System.Numerics;
using Raylib_cs;
using static Duskwater.Engine.Backends.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

internal sealed partial class RaylibRenderBackend
{
    /// <summary>Screen-space drawing for overlays and the UI, converting from bottom-left to Raylib's top-left.</summary>
    private sealed unsafe class Draw2D(RaylibRenderBackend owner) : IDraw2D
    {
        /// <summary>
        /// Each entry is already cut to the one below it, so the top alone is the whole active
        /// clip.
        /// </summary>
        private readonly Stack<Rect> _clips = new();

        public int Width { get; private set; }

        public int Height { get; private set; }

        public void Begin(int width, int height)
        {
            Width = width;
            Height = height;
            _clips.Clear();
            // Mirrored UI (negative scales) winds its quads the other way; nothing 2D is ever a back face.
            Rlgl.DrawRenderBatchActive();
            // Batched geometry is drawn with the state in force at the flush, so the batch is
            // flushed before culling changes, here and in End.
            Rlgl.DisableBackfaceCulling();
        }

        public void End()
        {
            // Clips left pushed would otherwise keep the scissor on for whatever is drawn next.
            if (_clips.Count > 0)
                Rl.EndScissorMode();
            _clips.Clear();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        /// <summary>
        /// The top edge becomes Raylib's y: at height 720, a rect from y 100 to 150 starts at 570.
        /// </summary>
        private Rectangle ToRlRect(Rect r) => new(r.X, Height - r.YMax, r.Width, r.Height);

        public void FillRect(Rect rect, Color color) => Rl.DrawRectangleRec(ToRlRect(rect), ToRl(color));

        public void FillRoundedRect(Rect rect, float radius, Color color)
        {
            var shortSide = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
            // Raylib wants a fraction of the short side, not a radius: radius 10 on 100 by 40
            // gives 0.5, and anything past half the short side clamps to 1.
            var roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
            Rl.DrawRectangleRounded(ToRlRect(rect), roundness, 8, ToRl(color));
        }

        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint)
        {
            var tex = owner.GetTexture(texture);
            // Only the destination is flipped; the source rectangle is passed on as it is.
            Rl.DrawTexturePro(tex, new Rectangle(source.X, source.Y, source.Width, source.Height), ToRlRect(destination), Vector2.Zero, 0f, ToRl(tint));
        }

        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false)
        {
            var font = bold ? owner._fonts.Bold : owner._fonts.Regular;
            var measure = Rl.MeasureTextEx(font, text, size, 0f);
            // The position is the text's bottom-left corner, while Raylib wants the top-left,
            // hence the measured height is taken off too.
            Rl.DrawTextEx(font, text, new Vector2(position.X, Height - position.Y - measure.Y), size, 0f, ToRl(color));
        }

        public Vector2 MeasureText(string text, float size, bool bold = false) =>
            Rl.MeasureTextEx(bold ? owner._fonts.Bold : owner._fonts.Regular, text, size, 0f);

        public void DrawQuad(Texture2D? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color)
        {
            if (corners.Length < 4)
                return;
            var id = texture is null ? Rlgl.GetTextureIdDefault() : owner.GetTexture(texture).Id;
            Span<Vector2> uv = stackalloc Vector2[4];
            // Without a texture, or with fewer than four coordinates, all corners sample one
            // point.
            for (var i = 0; i < 4; i++)
                uv[i] = texture is null || uvs.Length < 4 ? Vector2.Zero : uvs[i];
            Quad(id, corners, uv, color);
        }

        public void DrawGlyph(int codepoint, bool bold, ReadOnlySpan<Vector2> corners, Color color)
        {
            if (corners.Length < 4)
                return;
            var font = bold ? owner._fonts.Bold : owner._fonts.Regular;
            var index = Rl.GetGlyphIndex(font, codepoint);
            var rec = font.Recs[index];
            // Glyphs with an empty atlas rectangle draw nothing, and the divisions below need a
            // nonzero size.
            if (rec.Width <= 0f || rec.Height <= 0f)
                return;
            // The atlas keeps a margin around each glyph so filtering does not bleed; grow the quad to match.
            var pad = (float)font.GlyphPadding;
            // Corners run bottom-left, bottom-right, top-right, top-left. The padding is scaled
            // along the quad's own edges, so rotated glyphs work: a 20 pixel glyph drawn 10 wide
            // with padding 4 grows by 2 on each side.
            var ux = (corners[1] - corners[0]) / rec.Width * pad;
            var uy = (corners[3] - corners[0]) / rec.Height * pad;
            Span<Vector2> quad = [corners[0] - ux - uy, corners[1] + ux - uy, corners[2] + ux + uy, corners[3] - ux + uy];
            var tw = (float)font.Texture.Width;
            var th = (float)font.Texture.Height;
            var u0 = (rec.X - pad) / tw;
            var u1 = (rec.X + rec.Width + pad) / tw;
            var v0 = (rec.Y - pad) / th;
            var v1 = (rec.Y + rec.Height + pad) / th;
            // Atlas v grows downward, so the two bottom corners take v1.
            Span<Vector2> uv = [new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0)];
            Quad(font.Texture.Id, quad, uv, color);
        }

        private void Quad(uint textureId, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color)
        {
            var (r, g, b, a) = color.ToBytes();
            if (a == 0)
                return;
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            for (var i = 0; i < 4; i++)
            {
                Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
                Rlgl.Vertex2f(corners[i].X, Height - corners[i].Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        public void PushClip(Rect rect)
        {
            if (_clips.Count > 0)
            {
                var p = _clips.Peek();
                var min = Vector2.Max(p.Min, rect.Min);
                // Keeping max at or above min turns disjoint clips into an empty rect: 0 to 100
                // with 150 to 200 gives 150 to 150.
                var max = Vector2.Max(min, Vector2.Min(p.Max, rect.Max));
                rect = Rect.MinMax(min, max);
                Rl.EndScissorMode();
            }
            _clips.Push(rect);
            Apply(rect);
        }

        public void PopClip()
        {
            if (_clips.Count == 0)
                return;
            _clips.Pop();
            Rl.EndScissorMode();
            // Raylib holds one scissor rather than a stack, so the outer clip has to be set again.
            if (_clips.Count > 0)
                Apply(_clips.Peek());
        }

        private void Apply(Rect r)
        {
            // Rounds outward so partly covered pixels stay visible: 10.2 to 20.5 becomes 10 to 21,
            // a width of 11.
            var x0 = (int)MathF.Floor(r.X);
            var y0 = (int)MathF.Floor(r.Y);
            var x1 = (int)MathF.Ceiling(r.XMax);
            var y1 = (int)MathF.Ceiling(r.YMax);
            Rl.BeginScissorMode(x0, Height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}
