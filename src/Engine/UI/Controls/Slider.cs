/*
 * Writes to the value, whether from code, a changed bound or the pointer, pass through Set, which
 * clamps, rounds, stores, redraws and then notifies if asked. Pointer input takes a longer path: a
 * press or drag becomes a fraction of the track's rectangle, then a value through NormalizedValue.
 * Drawing goes the other way, turning the stored value back into a fraction that places the
 * anchors of the fill and handle.
 */
using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle whose anchors span the value
/// and a handle anchored at it; pressing or dragging on the slider sets the value under the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public enum SliderDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            // The value is clamped again at once, so changing both bounds can notify twice: from 0
            // to 1 at value 0, a minimum of 5 moves it to 1, then a maximum of 10 moves it to 5.
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // Equal bounds give 0, as there is no range to divide by.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
            SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            SetFromPointer(eventData.Position);
    }

    /// <summary>
    /// The event system turns the threshold on at each press, before this call; turning it off lets
    /// the first movement start the drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // The bounds may be in reverse order; Math.Clamp throws when its minimum exceeds its
        // maximum.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
            v = MathF.Round(v);
        if (v == _value)
        {
            // The value may be unchanged while a bound moved, which shifts its fraction, so the
            // visuals are still redrawn.
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? GetComponent<RectTransform>();
        if (area is null || !area.ScreenPointToLocal(screen, out var local))
            return;
        var r = area.Rect;
        // With a width of 200 and the pointer 50 from the rectangle's start, t is 0.25, or 0.75
        // once reversed; on a range of 0 to 10 that sets 7.5.
        var t = Axis == 0 ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        var v = NormalizedValue;
        if (FillRect is { } fill && EngineObject.IsAlive(fill))
        {
            // Only the anchors along the slider's axis change. At 0.25 the fill spans 0 to 0.25,
            // or 0.75 to 1 when reversed.
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            if (Axis == 0)
            {
                (min.X, max.X) = Reversed ? (1f - v, 1f) : (0f, v);
            }
            else
            {
                (min.Y, max.Y) = Reversed ? (1f - v, 1f) : (0f, v);
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle && EngineObject.IsAlive(handle))
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            var at = Reversed ? 1f - v : v;
            if (Axis == 0)
                min.X = max.X = at;
            else
                min.Y = max.Y = at;
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }
}
