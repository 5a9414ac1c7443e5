/*
 * Chooses the bold and italic flags UiText passes to RichTextParser.
 */
namespace Duskwater.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
