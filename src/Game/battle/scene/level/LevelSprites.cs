using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The swapped pictures of level objects, painted in code as flat shapes: a floor button ready and
/// resting, a saw blade from clean to bloody, and a trap plate clean and bloody. Each is made once
/// and shared; nothing writes to them afterwards.
/// </summary>
public static class LevelSprites
{
    private const int Size = 64;

    private static readonly Color _steel = new(0.72f, 0.75f, 0.78f);
    private static readonly Color _steelDark = new(0.38f, 0.41f, 0.45f);
    private static readonly Color _blood = new(0.62f, 0.05f, 0.06f);
    private static readonly Color _bloodDark = new(0.38f, 0.02f, 0.03f);

    private static readonly Lazy<Sprite> _buttonOn = new(() => Button("button_on", new Color(0.35f, 0.85f, 0.4f)));
    private static readonly Lazy<Sprite> _buttonOff = new(() => Button("button_off", new Color(0.8f, 0.25f, 0.2f)));
    private static readonly Lazy<Sprite[]> _saw = new(() => [Saw("saw_0", 0), Saw("saw_1", 1), Saw("saw_2", 2)]);
    private static readonly Lazy<Sprite> _plateClean = new(() => Plate("trap_clean", false));
    private static readonly Lazy<Sprite> _plateBloody = new(() => Plate("trap_bloody", true));
    private static readonly Lazy<Sprite> _exitMarker = new(ExitArrow);
    private static readonly Lazy<Sprite> _light = new(() => Button("light", Color.White));

    public static Sprite ButtonOn => _buttonOn.Value;

    public static Sprite ButtonOff => _buttonOff.Value;

    /// <summary>Three blades, clean to bloody; a fresh array each call, the sprites shared.</summary>
    public static Sprite[] SawStates => [.. _saw.Value];

    public static Sprite TrapClean => _plateClean.Value;

    public static Sprite TrapBloody => _plateBloody.Value;

    /// <summary>A white lamp in a steel rim, tinted by its renderer.</summary>
    public static Sprite Light => _light.Value;

    /// <summary>A white frame with an upward arrow, tinted by its renderer.</summary>
    public static Sprite ExitMarker => _exitMarker.Value;

    private static Sprite Button(string name, Color light)
    {
        var t = new Texture2D(name, Size, Size);
        Paint(t, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(31.5f, 31.5f));
            if (d < 20f)
                return d > 16f ? (light * 0.7f).WithAlpha(1f) : light;
            if (d < 30f)
                return d > 27f ? _steelDark : _steel;
            return default;
        });
        return new Sprite(name, t, pixelsPerUnit: Size);
    }

    private static Sprite Saw(string name, int blood)
    {
        var t = new Texture2D(name, Size, Size);
        Paint(t, (x, y) =>
        {
            var p = new Vector2(x - 31.5f, y - 31.5f);
            var d = p.Length();
            var angle = MathF.Atan2(p.Y, p.X);
            // Sixteen teeth: the rim reaches further at the front of each tooth.
            var tooth = (angle / (MathF.PI * 2f) * 16f % 1f + 1f) % 1f;
            var rim = 25f + 6f * tooth;
            if (d > rim)
                return default;
            if (d < 5f)
                return _steelDark;
            var stained = blood > 0 && (d > 22f - blood * 5f) && ((int)(angle * 7f + blood) % (4 - blood) == 0);
            if (stained)
                return d > 24f ? _bloodDark : _blood;
            return d > 21f ? _steel : (_steel * 0.88f).WithAlpha(1f);
        });
        return new Sprite(name, t, pixelsPerUnit: Size);
    }

    private static Sprite Plate(string name, bool bloody)
    {
        var t = new Texture2D(name, Size, Size);
        Paint(t, (x, y) =>
        {
            if (y < 8 || y > 56)
                return default;
            var stripe = (x + y) / 8 % 2 == 0;
            var c = stripe ? new Color(0.85f, 0.7f, 0.15f) : new Color(0.18f, 0.18f, 0.2f);
            if (!bloody)
                return c;
            var a = Vector2.Distance(new Vector2(x, y), new Vector2(22, 30));
            var b = Vector2.Distance(new Vector2(x, y), new Vector2(44, 40));
            return a < 10f || b < 7f || (a < 14f && (x * 7 + y * 3) % 5 == 0) ? _blood : c;
        });
        return new Sprite(name, t, pixelsPerUnit: Size);
    }

    private static Sprite ExitArrow()
    {
        var t = new Texture2D("exit_marker", Size, Size);
        Paint(t, (x, y) =>
        {
            var frame = x < 4 || x > 59 || y < 4 || y > 59;
            var shaft = Math.Abs(x - 31.5f) < 6f && y > 12 && y < 40;
            var head = y >= 36 && y < 54 && Math.Abs(x - 31.5f) < 54 - y;
            return frame || shaft || head ? Color.White : default;
        });
        return new Sprite("exit_marker", t, pixelsPerUnit: Size);
    }

    private static void Paint(Texture2D texture, Func<int, int, Color> colour)
    {
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, colour(x, y));
        texture.MarkChanged();
    }
}
