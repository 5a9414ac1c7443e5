namespace Duskwater.Engine.UI;

/// <summary>
/// An on/off control that flips when clicked. Its <see cref="Graphic"/> (the check mark) shows
/// only while on. In a <see cref="ToggleGroup"/> turning one on turns the others off, and the
/// group may keep the last one from turning off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn)
                    value.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        // A group that must keep one toggle on refuses to turn its only one off.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && IsActiveAndEnabled && !g.AnyTogglesOn(except: this))
            return;
        _isOn = value;
        if (value && _group is { } group && group.IsActiveAndEnabled && IsActiveAndEnabled)
            group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(_isOn);
    }

    /// <summary>Turns off on the group's behalf, past its switch-off rule.</summary>
    internal void SetOffByGroup(bool notify)
    {
        if (!_isOn)
            return;
        _isOn = false;
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(false);
    }

    private void ShowGraphic()
    {
        if (Graphic is { } g && EngineObject.IsAlive(g))
            g.Tint = g.Tint with { A = _isOn ? 1f : 0f };
    }
}
