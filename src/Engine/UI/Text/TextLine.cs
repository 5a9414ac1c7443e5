namespace Duskwater.Engine.UI;

/// <summary>A laid-out line: its characters [Start, End) of the plain text, baseline, top and bottom, left edge and width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int End, float Baseline, float Top, float Bottom, float Left, float Width);
