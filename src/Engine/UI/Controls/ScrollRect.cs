/*
 * Scrolls by changing the content's anchored position, measuring both content and view in the
 * view's local space. UpdateBounds caches the two rectangles, so it must run after anything moves
 * and before they are read; CalculateOffset then tells how far the content is past its limits.
 * OnBeginDrag records a starting point and OnDrag places the content relative to it. LateUpdate
 * glides or springs the content when no drag is on, tracks its speed while one is, and raises
 * OnValueChanged by comparing with the state it last recorded.
 */
using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Lets the pointer drag a content rectangle inside a viewport, horizontally and/or vertically.
/// Past the content's edges it springs back (elastic), stops (clamped) or goes on (unrestricted);
/// released with speed it glides on and slows (inertia). Motion runs on real time. With a
/// <see cref="ParentScroll"/> set, a drag mostly along an axis this view does not scroll is handed
/// whole to the parent, so a horizontal list inside a vertical one lets vertical drags through.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Pointer and content positions at the start of the drag. Placing the content from these, not
    /// by adding up steps, keeps it under the pointer after it was held at an edge.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private (Vector2 Min, Vector2 Max) _viewBounds;
    private (Vector2 Min, Vector2 Max) _contentBounds;
    private (Vector2 Min, Vector2 Max) _prevViewBounds;
    private (Vector2 Min, Vector2 Max) _prevContentBounds;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until LateUpdate has recorded a first state to compare with; that first pass raises no
    /// event.
    /// </summary>
    private bool _hasPrev;

    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring-back roughly takes.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the normalized position whenever the content or either rectangle moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The scroll view that drags across this one's axes go to.</summary>
    public ScrollRect? ParentScroll { get; set; }

    /// <summary>True while the current drag is handed to <see cref="ParentScroll"/>.</summary>
    public bool IsRoutingToParent { get; private set; }

    public bool IsDragging { get; private set; }

    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedOnAxis(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOnAxis(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // At press time it is not yet known which view will take the drag, so the parent's glide
        // is stopped as well.
        if (IsAlive(ParentScroll))
            ParentScroll.OnInitializePotentialDrag(eventData);
        Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (IsAlive(ParentScroll))
        {
            var move = eventData.Position - eventData.PressPosition;
            // With only vertical scrolling, a move of (30, 10) goes to the parent and (10, 30)
            // stays here. An exact diagonal also stays.
            var across = (!Horizontal && MathF.Abs(move.X) > MathF.Abs(move.Y)) || (!Vertical && MathF.Abs(move.Y) > MathF.Abs(move.X));
            if (across)
            {
                IsRoutingToParent = true;
                ParentScroll.OnBeginDrag(eventData);
                return;
            }
        }
        IsRoutingToParent = false;
        if (!IsActiveAndEnabled || Content is null)
            return;
        UpdateBounds();
        // When the pointer cannot be mapped onto the view, no drag starts and OnDrag does nothing.
        if (!ViewRect.ScreenPointToLocal(eventData.Position, out _pointerStartLocal))
            return;
        _contentStartPosition = Content.AnchoredPosition;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // The choice made in OnBeginDrag holds for the whole drag, even if the pointer changes
        // direction.
        if (IsRoutingToParent)
        {
            if (IsAlive(ParentScroll))
                ParentScroll.OnDrag(eventData);
            return;
        }
        if (!IsDragging || !IsActiveAndEnabled || Content is null)
            return;
        if (!ViewRect.ScreenPointToLocal(eventData.Position, out var local))
            return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // CalculateOffset expects a move relative to where the content is now, hence the
        // subtraction.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Brings the content back to its limit. Elastic movement then gives back part of the
        // overshoot, so it lags behind the pointer.
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            var viewSize = _viewBounds.Max - _viewBounds.Min;
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (IsRoutingToParent)
        {
            IsRoutingToParent = false;
            if (IsAlive(ParentScroll))
                ParentScroll.OnEndDrag(eventData);
            return;
        }
        // Velocity is left as it is; LateUpdate glides on with it.
        IsDragging = false;
    }

    protected override void OnDisable()
    {
        // A drag flag left set would keep LateUpdate from moving the content after the view is
        // enabled again.
        IsDragging = false;
        IsRoutingToParent = false;
        Velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null || !IsAlive(Content))
            return;
        UpdateBounds();
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (!IsDragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            // The axes are handled apart, so one can spring back while the other still glides.
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    // Speeds under one unit per second are cut to zero, so the motion comes to
                    // rest instead of creeping.
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 is about 367 after half a second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    p += v * dt;
                }
                else
                {
                    // Without inertia there is no glide; only the spring or the clamp below still
                    // moves the content.
                    v = 0f;
                }
                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }
            Velocity = velocity;
            // Pulls a step that would pass an edge back onto it.
            if (Movement == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (IsDragging && Inertia && dt > 0f)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends toward the measured speed instead of taking it outright, so one uneven frame
            // does not decide the glide. At 60 frames per second each frame contributes a sixth.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Comparing states also catches a resized view or content, and moves made by other code.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            if (_hasPrev)
                OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }
    }

    /// <summary>Moves the content, on the axes this view scrolls only.</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null)
            return;
        var current = Content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        Content.AnchoredPosition = position;
        // The cached content rectangle is out of date after the move, and LateUpdate compares it
        // further on.
        UpdateBounds();
    }

    private float NormalizedOnAxis(int axis)
    {
        UpdateBounds();
        var contentMin = Axis(_contentBounds.Min, axis);
        var contentSize = Axis(_contentBounds.Max, axis) - contentMin;
        var viewMin = Axis(_viewBounds.Min, axis);
        var viewSize = Axis(_viewBounds.Max, axis) - viewMin;
        // Content that fits has no range to divide by, so the answer is one end or the other.
        // UpdateBounds pads smaller content to the view's size, which leads here too.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
            return viewMin > contentMin ? 1f : 0f;
        // Content from -300 to 700 in a view from 0 to 400 gives 300 / 600 = 0.5.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
            return;
        UpdateBounds();
        var contentMin = Axis(_contentBounds.Min, axis);
        var hidden = Axis(_contentBounds.Max, axis) - contentMin - (Axis(_viewBounds.Max, axis) - Axis(_viewBounds.Min, axis));
        // Where the content's lower edge has to be. With 600 units hidden, a view starting at 0
        // and a value of 0.5, that is -300. Values outside 0 to 1 are not clamped.
        var target = Axis(_viewBounds.Min, axis) - value * hidden;
        var anchored = Content.AnchoredPosition;
        // Shifts the anchored position by the distance that edge has to travel.
        var next = Axis(anchored, axis) + target - contentMin;
        if (MathF.Abs(Axis(anchored, axis) - next) <= 0.01f)
            return;
        Content.AnchoredPosition = axis == 0 ? anchored with { X = next } : anchored with { Y = next };
        // Stops the glide on this axis, which would otherwise carry the content away from the
        // position just set.
        Velocity = axis == 0 ? Velocity with { X = 0f } : Velocity with { Y = 0f };
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewBounds = (vr.Min, vr.Max);
        if (Content is null || !IsAlive(Content))
        {
            // Equal rectangles give zero offsets, so nothing tries to move missing content.
            _contentBounds = _viewBounds;
            return;
        }
        // Starts inverted, so the first corner replaces both. Going through world corners lets a
        // scaled or rotated content yield its enclosing box in view space.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        foreach (var corner in corners)
        {
            var p = view.Transform.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view counts as filling it, placed by its pivot.
        var size = max - min;
        var centre = (min + max) / 2f;
        var excess = vr.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0f)
        {
            // The padding goes to the side away from the pivot. Content 200 high in a view of 500
            // with pivot 1 has its centre lowered by 150, which leaves the top edge where it was.
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = vr.Width;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = vr.Height;
        }
        _contentBounds = (centre - size / 2f, centre + size / 2f);
    }

    /// <summary>How far the content would have to move to be back inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        // Without limits there is nothing to correct, so neither spring nor clamp applies.
        if (Movement == MovementType.Unrestricted)
            return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.Max.X - max.X;
            var minOffset = _viewBounds.Min.X - min.X;
            // Negative when the content's left edge lies inside the view. For a view from 0 to 400
            // and content from 0 to 1000 moved by 50, the offset is -50. The small tolerance keeps
            // rounding from starting a correction.
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.Max.Y - max.Y;
            var minOffset = _viewBounds.Min.Y - min.Y;
            // The same test for the vertical axis, with the top edge checked first.
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below the view's size, keeping the sign.
    /// An overshoot of 100 in a view of 500 shows as about 49.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an elasticity of zero from dividing by zero; the spring is then just very stiff.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or crossed the target from either side; it then lands exactly
        // there and stops instead of swinging back.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
