using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle: anchors (fractions of the parent's rectangle),
/// pivot (fraction of its own), anchored position (pivot relative to the anchor point) and size
/// delta (size beyond the anchors' span). Rotation and scale stay on the object's
/// <see cref="Engine.Transform"/>; the local position there follows these values, and a direct
/// write to it (a tween, a reparent that keeps the world position) is taken over as a new
/// anchored position the next time this component is read.
/// </summary>
/// <remarks>
/// Local space of a rect transform has its origin at the pivot, x right and y up, in canvas units.
/// Sizes under layout groups and fitters are set by the layout pass before drawing and before
/// input is handled; <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/> applies them at once.
/// </remarks>
public sealed partial class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;
    private bool _written;
    private Vector3 _writtenLocal;
    private Engine.Transform? _writtenParent;
    private Vector2 _writtenReference;
    private Vector2? _canvasSize;
    private int _cacheRevision = -1;
    private Engine.Transform? _cacheParent;
    private RectTransform? _parentRect;
    private Vector2 _size;
    private long _matrixVersion = -1;
    private Matrix4x4 _world;
    private Matrix4x4 _inverse;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value, true);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value, true);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value, true);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return _anchoredPosition;
        }
        set => Change(ref _anchoredPosition, value, false);
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            Adopt();
            return new Vector3(_anchoredPosition, _z);
        }
        set
        {
            var before = Begin();
            _anchoredPosition = new Vector2(value.X, value.Y);
            _z = value.Z;
            Commit(before, false);
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value, true);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var before = Begin();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Commit(before, true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var before = Begin();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Commit(before, true);
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (_canvasSize is { } canvasSize)
                return canvasSize;
            Revalidate();
            return _size;
        }
    }

    /// <summary>The rect transform of the parent object, or null at a canvas root or under a plain object.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Revalidate();
            return _parentRect;
        }
    }

    /// <summary>Local-to-world matrix, kept until this transform or one above it changes.</summary>
    internal Matrix4x4 WorldMatrix
    {
        get
        {
            UpdateMatrix();
            return _world;
        }
    }

    internal Matrix4x4 InverseWorldMatrix
    {
        get
        {
            UpdateMatrix();
            return _inverse;
        }
    }

    /// <summary>True on a root canvas, whose size and placement its canvas sets.</summary>
    public bool IsDrivenByCanvas => _canvasSize is not null;

    /// <summary>Sets the size along one axis, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var delta = _sizeDelta;
        var anchorSpan = i == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        if (i == 0)
            delta.X = size - anchorSpan;
        else
            delta.Y = size - anchorSpan;
        SizeDelta = delta;
    }

    /// <summary>Anchors one axis to a parent edge and places the rectangle at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Adopt();
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var anchorMin = _anchorMin;
        var anchorMax = _anchorMax;
        var sizeDelta = _sizeDelta;
        var pos = _anchoredPosition;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = anchor;
            sizeDelta.X = size;
            pos.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = anchor;
            sizeDelta.Y = size;
            pos.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        // Laid-out children are placed every layout pass: no closure here.
        var before = Begin();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = sizeDelta;
        _anchoredPosition = pos;
        Commit(before, true);
    }

    /// <summary>Stretches over the whole parent rectangle with no offsets.</summary>
    public void StretchToParent()
    {
        var before = Begin();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Commit(before, true);
    }

    protected override void Awake()
    {
        var ui = Runtime.Ui;
        ui.Touch(this);
        _z = Transform.LocalPosition.Z;
        ApplyPosition();
        // Rects already below were placed in a plain object's space until now.
        if (Transform.ChildCount > 0)
            ui.Unplace(this);
    }

    protected override void OnEnable() => Runtime.Ui.Touch(this);

    protected override void OnDisable() => Runtime.Ui.Touch(this);

    protected override void OnDestroy() => Runtime.Ui.Touch(this);

    /// <summary>Makes this the rect of a root canvas with the given size (centred pivot), or a plain one again with null.</summary>
    internal void SetCanvasSize(Vector2? size)
    {
        if (_canvasSize == size && (size is null || _pivot == new Vector2(0.5f, 0.5f)))
            return;
        _canvasSize = size;
        if (size is not null)
            _pivot = new Vector2(0.5f, 0.5f);
        else
            _written = false;
        Runtime.Ui.Touch(this);
        ApplyPosition();
        ApplyChildren();
    }

    // Setters run every frame for moving widgets, so a change takes no closure.
    private void Change(ref Vector2 field, Vector2 value, bool affectsChildren)
    {
        var before = Begin();
        field = value;
        Commit(before, affectsChildren);
    }

    private (Vector2, Vector2, Vector2, Vector2, Vector2, float) Begin()
    {
        Adopt();
        return (_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta, _z);
    }

    private void Commit((Vector2, Vector2, Vector2, Vector2, Vector2, float) before, bool affectsChildren)
    {
        if (before == (_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta, _z))
            return;
        var ui = Runtime.Ui;
        // A move alone changes no size, so caches hold and nothing below needs layout (bars following units).
        if (before.Item1 == _anchorMin && before.Item2 == _anchorMax && before.Item3 == _pivot && before.Item5 == _sizeDelta)
            ui.MarkMoved(this);
        else
            ui.Touch(this);
        ApplyPosition();
        if (affectsChildren && !ui.DeferPlacement)
            ApplyChildren();
    }

    /// <summary>Refreshes the cached parent rect and size after any rect change in the UI or a reparent.</summary>
    private void Revalidate()
    {
        var revision = Runtime.Ui.Revision;
        var parent = Transform.Parent;
        if (revision == _cacheRevision && parent == _cacheParent && (_parentRect is null || !_parentRect.IsDestroyed))
            return;
        _parentRect = parent is null ? null : Of(parent.GameObject);
        var parentSize = _parentRect?.Size ?? Vector2.Zero;
        _size = Vector2.Max(Vector2.Zero, parentSize * (_anchorMax - _anchorMin) + _sizeDelta);
        _cacheRevision = revision;
        _cacheParent = parent;
    }

    private void UpdateMatrix()
    {
        var t = Transform;
        if (t.Version == _matrixVersion)
            return;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var parent = t.Parent;
        var parentMatrix = parent is null ? Matrix4x4.Identity
            : ParentRect is { } pr && pr.Transform == parent ? pr.WorldMatrix
            : parent.LocalToWorldMatrix;
        _world = local * parentMatrix;
        if (!Matrix4x4.Invert(_world, out _inverse))
            _inverse = default;
        _matrixVersion = t.Version;
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    private Vector2 AnchorReference() => AnchorReference(ParentRect?.Rect);

    private Vector2 AnchorReference(Rect? parentRect)
    {
        if (parentRect is not { } rect)
            return Vector2.Zero;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return rect.Min + rect.Size * anchor;
    }

    private Rect RectIn(Rect? parentRect)
    {
        var parentSize = parentRect?.Size ?? Vector2.Zero;
        var size = _canvasSize ?? Vector2.Max(Vector2.Zero, parentSize * (_anchorMax - _anchorMin) + _sizeDelta);
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Takes over a local position written to the transform by someone else.</summary>
    private void Adopt()
    {
        if (!_written || _canvasSize is not null)
            return;
        var local = Transform.LocalPosition;
        if (local == _writtenLocal)
        {
            // Moved under a new parent without keeping the world position: the anchored values stay and place it there.
            if (Transform.Parent != _writtenParent)
            {
                Write(AnchorReference());
                ApplyChildren();
            }
            return;
        }
        var reference = Transform.Parent == _writtenParent ? _writtenReference : AnchorReference();
        _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        _z = local.Z;
        _writtenLocal = local;
        _writtenParent = Transform.Parent;
        _writtenReference = reference;
    }

    /// <summary>Writes the local position these values give; run after any change here or in the parent's rectangle.</summary>
    internal void ApplyPosition() => ApplyPosition(ParentRect?.Rect);

    private void ApplyPosition(Rect? parentRect)
    {
        if (_canvasSize is not null)
            return;
        Adopt();
        Write(AnchorReference(parentRect));
    }

    private void Write(Vector2 reference)
    {
        var local = new Vector3(reference + _anchoredPosition, _z);
        if (Transform.LocalPosition != local)
            Transform.LocalPosition = local;
        _written = true;
        _writtenLocal = local;
        _writtenParent = Transform.Parent;
        _writtenReference = reference;
    }

    /// <summary>The object's rect transform, looked up once until its components change.</summary>
    internal static RectTransform? Of(GameObject go)
    {
        var (version, rect) = go.RectTransformCache;
        if (version == go.ComponentsVersion && (rect is null || !rect.IsDestroyed))
            return rect;
        rect = go.GetComponent<RectTransform>();
        go.RectTransformCache = (go.ComponentsVersion, rect);
        return rect;
    }

    /// <summary>Re-places every rect transform below this one, handing each its parent's rectangle.</summary>
    internal void ApplyChildren() => ApplyChildren(Rect);

    private void ApplyChildren(Rect rect)
    {
        foreach (var child in Transform.ChildList)
        {
            var rt = Of(child.GameObject);
            if (rt is null)
                continue;
            rt.ApplyPosition(rect);
            rt.ApplyChildren(rt.RectIn(rect));
        }
    }
}
