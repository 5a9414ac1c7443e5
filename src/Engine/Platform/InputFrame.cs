using System.Numerics;

namespace Duskwater.Engine;

/// <summary>The raw input of one frame as a source reports it. Screen positions are pixels, origin bottom-left, y up.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public float ScrollDelta { get; set; }
    public HashSet<Key> KeysHeld { get; } = [];
    public string TypedText { get; set; } = "";
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public bool CloseRequested { get; set; }
}

/// <summary>Where each frame's input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
