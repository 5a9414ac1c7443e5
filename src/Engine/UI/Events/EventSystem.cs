using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Turns the pointer (the mouse, acting as one touch) into UI events each frame, right after input
/// is read: enter and exit while held, down, up and click, potential drag, begin drag (once the
/// pointer has moved <see cref="PixelDragThreshold"/> pixels from the press), drag and end drag.
/// Events go to the topmost raycast target by canvas order, bubbling up to the nearest handler.
/// A drag taken by another object than the pressed one cancels the press and its click. Keyboard
/// focus (<see cref="CurrentSelected"/>) is dropped by a press elsewhere.
/// </summary>
public sealed class EventSystem
{
    private readonly GameRuntime _runtime;
    private readonly UiSystem _ui;
    private GameObject? _selected;

    internal EventSystem(GameRuntime runtime, UiSystem ui)
    {
        _runtime = runtime;
        _ui = ui;
    }

    /// <summary>False: no pointer or focus events are sent.</summary>
    public bool Enabled { get; set; } = true;

    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The pointer's state as the last frame left it.</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>The object with keyboard focus, or null.</summary>
    public GameObject? CurrentSelected => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>True when a raycast target of the UI lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screen) => _ui.Raycast(screen) is not null;

    /// <summary>Moves keyboard focus, telling the old holder it lost it and the new one it got it.</summary>
    public void SetSelected(GameObject? target)
    {
        if (target == CurrentSelected)
            return;
        var old = CurrentSelected;
        _selected = target;
        ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(Pointer));
        if (_selected == target)
            ExecuteEvents.Execute<ISelectHandler>(target, h => h.OnSelect(Pointer));
    }

    internal void Process()
    {
        if (!Enabled)
            return;
        var input = _runtime.Input;
        var data = Pointer;
        data.Delta = input.PointerPosition - data.Position;
        data.Position = input.PointerPosition;
        var touching = input.PointerHeld || input.PointerUp;
        data.PointerCurrentRaycast = touching ? _ui.Raycast(data.Position) : null;
        var current = data.PointerCurrentRaycast?.GameObject;

        if (input.PointerDown)
            Press(data, current);
        if (input.PointerUp)
        {
            Release(data, current);
        }
        else if (input.PointerHeld)
        {
            if (!input.PointerDown)
                HandlePointerExitAndEnter(data, current);
            Drag(data);
        }

        if (CurrentSelected is { } selected)
            UpdateSelected(selected, data);
    }

    // Apart from Process: a lambda there would make its closure every frame, touched or not.
    private static void UpdateSelected(GameObject selected, PointerEventData data) =>
        ExecuteEvents.Execute<IUpdateSelectedHandler>(selected, h => h.OnUpdateSelected(data));

    private void Press(PointerEventData data, GameObject? current)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        if (ExecuteEvents.GetEventHandler<ISelectHandler>(current) != CurrentSelected)
            SetSelected(null);
        HandlePointerExitAndEnter(data, current);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, h => h.OnPointerDown(data))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        var now = _runtime.Clock.RealtimeSinceStartup;
        data.ClickCount = pressed is not null && pressed == data.LastPress && now - data.ClickTime < 0.3 ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private static void Release(PointerEventData data, GameObject? current)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        data.EligibleForClick = false;
        if (data.PointerPress is not null)
            data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerDrag = null;
        // A lifted touch is over nothing.
        HandlePointerExitAndEnter(data, null);
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving || data.PointerDrag is null || data.PointerDrag.IsDestroyed)
            return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }
        if (!data.Dragging)
            return;
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold;

    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            foreach (var go in data.Hovered.ToArray())
                ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target)
            return;
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && t == common.Transform)
                    break;
                ExecuteEvents.Execute<IPointerExitHandler>(t.GameObject, h => h.OnPointerExit(data));
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(t.GameObject, h => h.OnPointerEnter(data));
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t))
                return t.GameObject;
        return null;
    }
}
