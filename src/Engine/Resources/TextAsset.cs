namespace Duskwater.Engine;

/// <summary>A text file loaded from the content folder.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;
}
