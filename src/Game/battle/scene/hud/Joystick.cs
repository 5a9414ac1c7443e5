using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The on-screen stick: a drag inside its background becomes a two-axis input in -1..1 (a dead zone,
/// an axis restriction and snapping applied), the handle follows the finger and one of four arrows
/// lights the dominant direction. The player's movement reads <see cref="Instance"/> every frame.
/// </summary>
/// <remarks>Main thread only; pointer events arrive from the UI event system between frames.</remarks>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IJoystickInput
{
    private float _handleRange = 1f;
    private float _deadZone;
    private AxisOptions _axisOptions = AxisOptions.Both;
    private bool _snapX;
    private bool _snapY;
    private RectTransform? _background;
    private RectTransform? _handle;
    private RectTransform? _upHightlight;
    private RectTransform? _downHightlight;
    private RectTransform? _leftHightlight;
    private RectTransform? _rightHightlight;
    private RectTransform? _baseRect;
    private Canvas? _canvas;
    private Camera? _cam;
    private Vector2 _input;
    private bool _started;

    /// <summary>The scene's joystick: the cached one, else the first active one found (then cached); null when none is active.</summary>
    public static Joystick? Instance
    {
        get
        {
            if (GameRuntime.Current is not { } runtime)
                return null;
            var slot = GameContext.Of(runtime).Part(static _ => new Slot());
            if (!IsAlive(slot.Instance))
                slot.Instance = runtime.FindObjectOfType<Joystick>();
            return slot.Instance;
        }
    }

    /// <summary>How far, in background radii, the handle follows the finger; stored as its absolute value.</summary>
    public float HandleRange { get => _handleRange; set => _handleRange = MathF.Abs(value); }

    /// <summary>Input lengths up to this count as none; stored as its absolute value.</summary>
    public float DeadZone { get => _deadZone; set => _deadZone = MathF.Abs(value); }

    public AxisOptions AxisOptions { get => _axisOptions; set => _axisOptions = value; }

    public bool SnapX { get => _snapX; set => _snapX = value; }

    public bool SnapY { get => _snapY; set => _snapY = value; }

    public RectTransform? Background { get => _background; set => _background = value; }

    public RectTransform? Handle { get => _handle; set => _handle = value; }

    public RectTransform? UpHighlight { get => _upHightlight; set => _upHightlight = value; }

    public RectTransform? DownHighlight { get => _downHightlight; set => _downHightlight = value; }

    public RectTransform? LeftHighlight { get => _leftHightlight; set => _leftHightlight = value; }

    public RectTransform? RightHighlight { get => _rightHightlight; set => _rightHightlight = value; }

    public float Horizontal => _snapX ? SnapFloat(_input.X, AxisOptions.Horizontal) : _input.X;

    public float Vertical => _snapY ? SnapFloat(_input.Y, AxisOptions.Vertical) : _input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>The raw input, (0, 0) at rest.</summary>
    public Vector2 Input => _input;

    /// <summary>Gives the joystick its rectangle and canvas before its own start-up has run.</summary>
    public void Initialize(Canvas parentCanvas)
    {
        _baseRect = GetComponent<RectTransform>();
        _canvas = parentCanvas;
    }

    /// <summary>Does nothing; called through <see cref="Instance"/> it resolves and caches the joystick.</summary>
    public void Touch()
    {
    }

    protected override void Start()
    {
        if (_started)
            return;
        _started = true;
        HandleRange = _handleRange;
        DeadZone = _deadZone;
        _baseRect = GetComponent<RectTransform>();
        _canvas = GetComponentInParent<Canvas>();
        if (_canvas is null)
            Log.Error("The Joystick is not placed inside a canvas");
        var center = new Vector2(0.5f, 0.5f);
        if (_background is not null)
            _background.Pivot = center;
        if (_handle is not null)
        {
            _handle.AnchorMin = center;
            _handle.AnchorMax = center;
            _handle.Pivot = center;
            _handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_background is null || _canvas is null)
            return;
        _cam = _canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? _canvas.WorldCamera : null;
        var centre = _canvas.WorldToScreenPoint(_background.Transform.Position);
        var radius = _background.SizeDelta / 2f;
        var scale = _canvas.ScaleFactor;
        _input = (eventData.Position - centre) / (radius * scale);
        if (_axisOptions == AxisOptions.Horizontal)
            _input = _input with { Y = 0f };
        else if (_axisOptions == AxisOptions.Vertical)
            _input = _input with { X = 0f };
        HandleInput(_input.Length(), _input.Length() > 0f ? Vector2.Normalize(_input) : Vector2.Zero, radius, _cam);
        if (_handle is not null)
            _handle.AnchoredPosition = _input * radius * _handleRange;
        ShowArrows();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _input = Vector2.Zero;
        if (_handle is not null)
            _handle.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The dead-zone rule: inside it no input, beyond length 1 the direction alone.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? camera)
    {
        if (magnitude > _deadZone)
        {
            if (magnitude > 1f)
                _input = normalised;
        }
        else
        {
            _input = Vector2.Zero;
        }
    }

    private void ShowArrows()
    {
        if (_rightHightlight is null)
            return;
        _rightHightlight.GameObject.SetActive(false);
        _leftHightlight?.GameObject.SetActive(false);
        _upHightlight?.GameObject.SetActive(false);
        _downHightlight?.GameObject.SetActive(false);
        if (MathF.Abs(_input.X) > MathF.Abs(_input.Y))
        {
            if (_input.X > 0.5f)
                _rightHightlight.GameObject.SetActive(true);
            else if (_input.X < -0.5f)
                _leftHightlight?.GameObject.SetActive(true);
        }
        else if (_input.Y > 0.5f)
        {
            _upHightlight?.GameObject.SetActive(true);
        }
        else if (_input.Y < -0.5f)
        {
            _downHightlight?.GameObject.SetActive(true);
        }
    }

    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f)
            return 0f;
        if (_axisOptions != AxisOptions.Both)
            return value > 0f ? 1f : -1f;
        var angle = Angle(_input, Vector2.UnitY);
        if (snapAxis == AxisOptions.Horizontal)
            return angle is < 22.5f or > 157.5f ? 0f : value > 0f ? 1f : -1f;
        return angle is > 67.5f and < 112.5f ? 0f : value > 0f ? 1f : -1f;
    }

    private static float Angle(Vector2 a, Vector2 b)
    {
        var d = a.Length() * b.Length();
        if (d < 1e-12f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * 180f / MathF.PI;
    }

    private sealed class Slot
    {
        public Joystick? Instance;
    }
}
