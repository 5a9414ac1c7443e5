using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A one-line text input of the developer panel; its initial text stands in for a label. Reusable across columns.</summary>
public sealed class DeveloperControlPanelInputField : DeveloperControlPanelItem
{
    private InputField _inputField = null!;

    public InputField Field => _inputField;

    /// <summary>Pre-fills the text, then makes <paramref name="onChange"/> the only listener, so the initial text fires nothing.</summary>
    public void Initialize(Action<string>? onChange, string label)
    {
        _inputField.OnValueChanged.RemoveAllListeners();
        _inputField.Text = label;
        if (onChange is not null)
            _inputField.OnValueChanged.AddListener(onChange);
        DontDestroyObject = true;
    }

    public string GetText() => _inputField.Text;

    public void SetText(string text) => _inputField.Text = text;

    public void SetTextColor(Color col)
    {
        if (_inputField.TextComponent is { } text)
            text.Color = col;
    }

    internal void Bind(InputField field) => _inputField = field;
}
