using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The black fade of scene switches: a full-screen image faded on real time, so it runs while the game
/// is paused. A fade-in starts blocking touches and only the end of a fade-out stops it. The fades do
/// not close the window; the caller closes it once it has waited the fade's time.
/// </summary>
public sealed class WindowFade : WindowBase
{
    private Image _fadeImage = null!;
    private readonly WindowFadeSettings _defaultSettings = new(SceneManager.FadeSeconds, Color.Black);

    /// <summary>The full-screen image.</summary>
    public Image FadeImage => _fadeImage;

    /// <summary>Turns the image opaque black at once; no tween, no callback, touch blocking unchanged.</summary>
    public void FadeIn() => ScreenFader.Set(_fadeImage, Color.Black);

    public void FadeIn(Action? onEnd) => FadeIn(_defaultSettings, onEnd);

    public void FadeIn(WindowFadeSettings settings, Action? onEnd) => ScreenFader.FadeIn(_fadeImage, settings, onEnd);

    public void FadeOut(Action? onEnd) => FadeOut(_defaultSettings, onEnd);

    public void FadeOut(WindowFadeSettings settings, Action? onEnd) => ScreenFader.FadeOut(_fadeImage, settings, onEnd);

    internal void BuildLayout() => _fadeImage = ScreenFader.Build(this);
}
