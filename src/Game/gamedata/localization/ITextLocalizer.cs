namespace Duskwater.Ironvale;

/// <summary>
/// A component that shows a localized text. When the language changes, every active localizer of
/// the scene is refreshed: all <see cref="LocalizerKind.UiText"/> ones first, then the world texts.
/// </summary>
public interface ITextLocalizer
{
    LocalizerKind Kind { get; }

    /// <summary>Sets the shown text again from its key in the current language.</summary>
    void Refresh();
}
