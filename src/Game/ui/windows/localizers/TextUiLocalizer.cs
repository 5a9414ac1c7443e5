using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Gives the UI text on its object a fixed prefix, the localized text of a key and a fixed suffix,
/// applied each time the object becomes active and whenever the language changes.
/// </summary>
public sealed class TextUiLocalizer : Component, ITextLocalizer
{
    private string _key = "";
    private string _beforeText = "";
    private string _afterText = "";
    private UiText? _text;

    public LocalizerKind Kind => LocalizerKind.UiText;

    public string Key => _key;

    /// <summary>Stores the three parts; they show at the next activation or language change.</summary>
    public void SetText(string key, string beforeText, string afterText)
    {
        _key = key ?? "";
        _beforeText = beforeText ?? "";
        _afterText = afterText ?? "";
    }

    /// <summary>Applies the text again; does nothing while the application is shutting down.</summary>
    public void Refresh()
    {
        if (EventManager.Instance is null)
            return;
        _text ??= GetComponent<UiText>();
        if (_text is not null)
            _text.Text = _beforeText + LocalizationHelper.GetLocale(_key) + _afterText;
    }

    protected override void OnEnable() => Refresh();
}
