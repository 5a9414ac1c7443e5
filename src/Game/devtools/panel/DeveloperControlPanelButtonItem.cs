using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A full-width button of the developer panel; its label wraps when long.</summary>
public sealed class DeveloperControlPanelButtonItem : DeveloperControlPanelItem
{
    private Button _button = null!;
    private UiText _label = null!;

    public Button Button => _button;

    /// <summary>Sets the label and makes <paramref name="onClick"/>, called with this control, the only listener.</summary>
    public void Initialize(Action<DeveloperControlPanelButtonItem>? onClick, string label)
    {
        _label.Text = label;
        _button.OnClick.RemoveAllListeners();
        if (onClick is not null)
            _button.OnClick.AddListener(() => onClick(this));
    }

    public void Initialize(Action? onClick, string label) => Initialize(onClick is null ? null : _ => onClick(), label);

    public string GetText() => _label.Text;

    internal void Bind(Button button, UiText label)
    {
        _button = button;
        _label = label;
    }
}
