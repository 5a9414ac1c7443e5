using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A labelled on/off switch of the developer panel; reusable across columns.</summary>
public sealed class DeveloperControlPanelToggleItem : DeveloperControlPanelItem
{
    private Toggle _toggle = null!;
    private UiText _label = null!;

    public Toggle Toggle => _toggle;

    /// <summary>Sets the label and the state, then makes <paramref name="onChange"/> the only listener, so the initial state fires nothing.</summary>
    public void Initialize(Action<bool>? onChange, string label, bool defaultVal)
    {
        _label.Text = label;
        _toggle.OnValueChanged.RemoveAllListeners();
        _toggle.IsOn = defaultVal;
        if (onChange is not null)
            _toggle.OnValueChanged.AddListener(onChange);
        DontDestroyObject = true;
    }

    public bool Status() => _toggle.IsOn;

    internal void Bind(Toggle toggle, UiText label)
    {
        _toggle = toggle;
        _label = label;
    }
}
