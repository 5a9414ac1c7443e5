using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The world-space twin of <see cref="TextUiLocalizer"/>: a prefix, the localized text of a key and a
/// suffix on the world text of its object, applied on activation and on a language change.
/// </summary>
public sealed class TextMeshLocalizer : Component, ITextLocalizer
{
    private string _key = "";
    private string _beforeText = "";
    private string _afterText = "";
    private WorldText? _text;

    public LocalizerKind Kind => LocalizerKind.WorldText;

    public string Key => _key;

    /// <summary>Stores the three parts; they show at the next activation or language change.</summary>
    public void SetText(string key, string beforeText, string afterText)
    {
        _key = key ?? "";
        _beforeText = beforeText ?? "";
        _afterText = afterText ?? "";
    }

    public void Refresh()
    {
        _text ??= GetComponent<WorldText>();
        if (_text is not null)
            _text.Text = _beforeText + LocalizationHelper.GetLocale(_key) + _afterText;
    }

    protected override void OnEnable() => Refresh();
}
