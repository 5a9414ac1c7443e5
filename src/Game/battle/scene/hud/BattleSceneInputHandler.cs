using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle HUD's touch area: a touch shows the joystick centred under the finger, drags steer it,
/// and the release hides it again.
/// </summary>
public sealed class BattleSceneInputHandler : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private Canvas? _canvas;
    private CanvasGroup? _canvasGroup;
    private Joystick? _joystic;
    private RectTransform? _rectTransform;

    public Canvas? Canvas { get => _canvas; set => _canvas = value; }

    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }

    public Joystick? Joystick { get => _joystic; set => _joystic = value; }

    /// <summary>The battle whose player the stick steers; the controller gives it as it builds the HUD.</summary>
    public BattleScope? Battle { get; set; }

    /// <summary>All but invisible when false, so the area still takes touches.</summary>
    public void Show(bool state)
    {
        if (_canvasGroup is not null)
            _canvasGroup.Alpha = state ? 1f : 0.0001f;
    }

    protected override void Start()
    {
        _rectTransform = GetComponent<RectTransform>();
        // Resolved while the joystick is still active; hidden objects are not found.
        Joystick.Instance?.Touch();
        if (_joystic is null)
            return;
        _joystic.GameObject.SetActive(false);
        if (_canvas is not null)
            _joystic.Initialize(_canvas);
        // The player's movement reads the battle's stick.
        JoystickInput.Set(Battle, _joystic);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_joystic is null || _rectTransform is null)
            return;
        _rectTransform.ScreenPointToLocal(eventData.Position, out var local);
        _joystic.GameObject.SetActive(true);
        _joystic.Transform.LocalPosition = new Vector3(local, 0f);
        _joystic.OnPointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData) => _joystic?.OnDrag(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_joystic is null)
            return;
        _joystic.GameObject.SetActive(false);
        _joystic.OnPointerUp(eventData);
    }
}
