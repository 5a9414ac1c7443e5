using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A labelled drop-down of the developer panel; reusable across columns.</summary>
public sealed class DeveloperControlPanelDropDownItem : DeveloperControlPanelItem
{
    private Dropdown _dropdown = null!;
    private UiText _label = null!;

    public Dropdown Dropdown => _dropdown;

    /// <summary>
    /// Replaces the options, attaches <paramref name="onChange"/> and only then selects
    /// <paramref name="value"/>, so a selection other than the first reaches the listener.
    /// </summary>
    public void Initialize(Action<int>? onChange, string label, IEnumerable<string> options, int value)
    {
        _label.Text = label;
        _dropdown.OnValueChanged.RemoveAllListeners();
        _dropdown.ClearOptions();
        _dropdown.AddOptions(options);
        if (onChange is not null)
            _dropdown.OnValueChanged.AddListener(onChange);
        _dropdown.Value = value;
        _dropdown.RefreshShownValue();
        DontDestroyObject = true;
    }

    public int GetIntValue() => _dropdown.Value;

    /// <summary>The selected option's text; empty without options.</summary>
    public string GetStringValue() =>
        _dropdown.Value >= 0 && _dropdown.Value < _dropdown.Options.Count ? _dropdown.Options[_dropdown.Value].Text : "";

    public void SetValue(int val) => _dropdown.Value = val;

    internal void Bind(Dropdown dropdown, UiText label)
    {
        _dropdown = dropdown;
        _label = label;
    }
}
