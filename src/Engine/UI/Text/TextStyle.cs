namespace Duskwater.Engine.UI;

/// <summary>
/// How one character of a parsed text is drawn: colour from a colour tag (null: the text's own),
/// bold, italic and underline from tags or the text's font style, size in pixels, and the index of
/// the link it belongs to in <see cref="ParsedText.Links"/> (-1: none).
/// </summary>
public readonly record struct TextStyle(Color? Color, bool Bold, bool Italic, bool Underline, float Size, int Link);
