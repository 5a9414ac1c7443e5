namespace Duskwater.Engine.UI;

/// <summary>
/// A laid-out glyph: the codepoint drawn, its face, its bitmap box and baseline in the text's
/// local space, the colour from markup (null: the text's own), and the character and link it
/// comes from.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, bool Bold, bool Italic, Rect Box, float Baseline, Color? Color, int CharIndex, int Link);
