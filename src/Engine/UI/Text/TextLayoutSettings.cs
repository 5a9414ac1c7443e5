namespace Duskwater.Engine.UI;

/// <summary>
/// What a text is laid out into: the local rectangle, alignment, wrapping at the rectangle's
/// width, dropping lines that do not fit its height, and the line spacing factor.
/// </summary>
public readonly record struct TextLayoutSettings(Rect Rect, TextAnchor Alignment, bool Wrap, bool Truncate, float LineSpacing = 1f);
