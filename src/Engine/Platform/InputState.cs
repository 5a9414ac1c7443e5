using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Input as the game reads it during a frame. The mouse stands in for a single touch: pressing the
/// left button begins a touch, moving with it held moves it, releasing ends it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _previous = [];
    private readonly InputFrame _frame = new();
    private bool _pointerWasHeld;

    public IInputSource Source { get; set; }

    internal InputState(IInputSource source) => Source = source;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Pressed in this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>Released in this frame.</summary>
    public bool PointerUp { get; private set; }

    public float ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    public bool CloseRequested { get; private set; }

    /// <summary>0 or 1: the pointer acts as one touch while held or released this frame.</summary>
    public int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);

    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);

    public bool AnyKeyDown => _held.Any(k => !_previous.Contains(k));

    internal void BeginFrame(Screen screen)
    {
        _previous.Clear();
        _previous.UnionWith(_held);
        Source.Poll(_frame);
        _held.Clear();
        _held.UnionWith(_frame.KeysHeld);
        PointerDelta = _frame.PointerPosition - PointerPosition;
        PointerPosition = _frame.PointerPosition;
        PointerHeld = _frame.PointerHeld;
        PointerDown = PointerHeld && !_pointerWasHeld;
        PointerUp = !PointerHeld && _pointerWasHeld;
        _pointerWasHeld = PointerHeld;
        ScrollDelta = _frame.ScrollDelta;
        TypedText = _frame.TypedText;
        CloseRequested = _frame.CloseRequested;
        screen.Resize(_frame.ScreenWidth, _frame.ScreenHeight);
    }
}
