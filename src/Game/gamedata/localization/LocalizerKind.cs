namespace Duskwater.Ironvale;

/// <summary>The two kinds of text localizers, refreshed in this order when the language changes.</summary>
public enum LocalizerKind
{
    UiText = 0,
    WorldText = 1,
}
