using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// The state of the one pointer (the mouse as a touch) as events see it. The event system keeps a
/// single instance and updates it each frame; handlers may read it during a call and set
/// <see cref="UseDragThreshold"/> during the potential-drag call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen position (pixels, origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public RaycastResult? PointerCurrentRaycast { get; internal set; }

    public RaycastResult? PointerPressRaycast { get; internal set; }

    /// <summary>The object the pointer is over (while held).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press; cleared when a drag takes it over or on release.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the press began, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The previous press, kept after release.</summary>
    public GameObject? LastPress { get; internal set; }

    /// <summary>The object that handles a drag from this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>Objects the pointer is inside, from the one hit up its parents.</summary>
    public List<GameObject> Hovered { get; } = [];

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>False: a drag begins with the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last press.</summary>
    public double ClickTime { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}
