namespace Duskwater.Engine.UI;

/// <summary>A link of a parsed text: its id as written in the tag, and the characters of the plain text it covers.</summary>
public readonly record struct TextLink(string Id, int Start, int Length);
