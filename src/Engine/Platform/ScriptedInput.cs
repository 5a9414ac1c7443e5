/*
 * Keeps pointer, key, text and scroll state that callers change between frames and copies it out
 * on each Poll, from which InputState derives presses and releases by comparing successive polls.
 */
using System.Numerics;

namespace Duskwater.Engine;

/// <summary>Input set by hand: tests press, move and release the pointer and keys between frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = [];
    private Vector2 _pointer;
    private bool _held;
    private string _typed = "";
    private float _scroll;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public void MovePointer(Vector2 position) => _pointer = position;

    /// <summary>
    /// Needs a poll before PointerUp: with both between two polls, _held ends false and InputState
    /// sees no press.
    /// </summary>
    public void PointerDown(Vector2 position)
    {
        _pointer = position;
        _held = true;
    }

    public void PointerUp() => _held = false;

    public void PointerUp(Vector2 position)
    {
        _pointer = position;
        _held = false;
    }

    public void KeyDown(Key key) => _keys.Add(key);

    public void KeyUp(Key key) => _keys.Remove(key);

    public void Type(string text) => _typed += text;

    /// <summary>
    /// Adds up until polled: Scroll(1) then Scroll(2) reports 3.
    /// </summary>
    public void Scroll(float delta) => _scroll += delta;

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = _pointer;
        frame.PointerHeld = _held;
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(_keys);
        frame.TypedText = _typed;
        frame.ScrollDelta = _scroll;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        // Text and scroll count for one poll only, or the next frame would repeat them; pointer
        // and keys persist until changed.
        _typed = "";
        _scroll = 0;
    }
}
