using System.Numerics;
using Raylib_cs;
using static Duskwater.Engine.Backends.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

internal sealed partial class RaylibRenderBackend
{
    /// <summary>Screen-space drawing for overlays and the UI, converting from bottom-left to Raylib's top-left.</summary>
    private sealed class Draw2D(RaylibRenderBackend owner) : IDraw2D
    {
        private readonly Stack<Rect> _clips = new();

        public int Width { get; private set; }

        public int Height { get; private set; }

        public void Begin(int width, int height)
        {
            Width = width;
            Height = height;
            _clips.Clear();
        }

        public void End()
        {
            if (_clips.Count > 0)
                Rl.EndScissorMode();
            _clips.Clear();
        }

        private Rectangle ToRlRect(Rect r) => new(r.X, Height - r.YMax, r.Width, r.Height);

        public void FillRect(Rect rect, Color color) => Rl.DrawRectangleRec(ToRlRect(rect), ToRl(color));

        public void FillRoundedRect(Rect rect, float radius, Color color)
        {
            var shortSide = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
            var roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
            Rl.DrawRectangleRounded(ToRlRect(rect), roundness, 8, ToRl(color));
        }

        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint)
        {
            var tex = owner.GetTexture(texture);
            Rl.DrawTexturePro(tex, new Rectangle(source.X, source.Y, source.Width, source.Height), ToRlRect(destination), Vector2.Zero, 0f, ToRl(tint));
        }

        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false)
        {
            var font = bold ? owner._fonts.Bold : owner._fonts.Regular;
            var measure = Rl.MeasureTextEx(font, text, size, 0f);
            Rl.DrawTextEx(font, text, new Vector2(position.X, Height - position.Y - measure.Y), size, 0f, ToRl(color));
        }

        public Vector2 MeasureText(string text, float size, bool bold = false) =>
            Rl.MeasureTextEx(bold ? owner._fonts.Bold : owner._fonts.Regular, text, size, 0f);

        public void PushClip(Rect rect)
        {
            if (_clips.Count > 0)
            {
                var p = _clips.Peek();
                var min = Vector2.Max(p.Min, rect.Min);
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
            if (_clips.Count > 0)
                Apply(_clips.Peek());
        }

        private void Apply(Rect r) => Rl.BeginScissorMode((int)r.X, (int)(Height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
