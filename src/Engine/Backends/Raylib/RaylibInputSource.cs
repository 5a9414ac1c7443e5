using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// Reads the window's mouse and keyboard; the left button is the touch. A click or a key stroke that
/// went down and up between two frames is kept: the key from the library's queue of presses, the click
/// from the X server's raw button events, each reported held for one frame.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Rl)[] _map = BuildMap();
    private static readonly Dictionary<KeyboardKey, Key> _byLibraryKey = _map.ToDictionary(m => m.Rl, m => m.Key);
    private readonly System.Text.StringBuilder _typed = new();
    private readonly X11ButtonWatch? _buttons = X11ButtonWatch.TryOpen();
    private readonly MissedClicks _clicks = new();
    private readonly List<bool> _heard = [];

    public void Poll(InputFrame frame)
    {
        var w = Rl.GetScreenWidth();
        var h = Rl.GetScreenHeight();
        frame.ScreenWidth = w;
        frame.ScreenHeight = h;
        var mouse = Rl.GetMousePosition();
        frame.PointerPosition = new System.Numerics.Vector2(mouse.X, h - mouse.Y);
        _heard.Clear();
        _buttons?.Drain(_heard);
        // Clicks elsewhere on the display are not ours. A pointer already inside when the window opened
        // never entered it, so a focused window with the pointer in its bounds counts too.
        if (!Rl.IsCursorOnScreen() && !(Rl.IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < w && mouse.Y < h))
            _heard.Clear();
        frame.PointerHeld = _clicks.Report(Rl.IsMouseButtonDown(MouseButton.Left), _heard);
        frame.ScrollDelta = Rl.GetMouseWheelMove();
        frame.KeysHeld.Clear();
        foreach (var (key, rl) in _map)
            if (Rl.IsKeyDown(rl))
                frame.KeysHeld.Add(key);
        // A key already up again still went down this frame.
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
            if (_byLibraryKey.TryGetValue((KeyboardKey)pressed, out var key))
                frame.KeysHeld.Add(key);
        // Most frames type nothing: no builder and no string then.
        var c = Rl.GetCharPressed();
        if (c == 0)
        {
            frame.TypedText = "";
        }
        else
        {
            _typed.Clear();
            for (; c != 0; c = Rl.GetCharPressed())
                _typed.Append(char.ConvertFromUtf32(c));
            frame.TypedText = _typed.ToString();
        }
        frame.CloseRequested = Rl.WindowShouldClose();
    }

    public void Dispose() => _buttons?.Dispose();

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Period, KeyboardKey.Period),
            (Key.Comma, KeyboardKey.Comma), (Key.Slash, KeyboardKey.Slash), (Key.BackQuote, KeyboardKey.Grave),
        ]);
        return [.. list];
    }
}
