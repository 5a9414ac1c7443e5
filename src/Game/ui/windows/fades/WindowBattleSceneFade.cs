using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle scene's black cover: shown black at once while a level is built and taken away when the
/// battle is ready. Fades like <see cref="WindowFade"/> on real time.
/// </summary>
public sealed class WindowBattleSceneFade : WindowBase
{
    private Image _fadeImage = null!;
    private readonly WindowFadeSettings _defaultSettings = new(SceneManager.FadeSeconds, Color.Black);

    public Image FadeImage => _fadeImage;

    /// <summary>Opaque black in this frame.</summary>
    public void FadeIn() => ScreenFader.Set(_fadeImage, Color.Black);

    public void FadeIn(Action? onEnd) => FadeIn(_defaultSettings, onEnd);

    public void FadeIn(WindowFadeSettings settings, Action? onEnd) => ScreenFader.FadeIn(_fadeImage, settings, onEnd);

    /// <summary>Fully transparent white in this frame.</summary>
    public void FadeOut() => ScreenFader.Set(_fadeImage, Color.White with { A = 0f });

    public void FadeOut(Action? onEnd) => FadeOut(_defaultSettings, onEnd);

    public void FadeOut(WindowFadeSettings settings, Action? onEnd) => ScreenFader.FadeOut(_fadeImage, settings, onEnd);

    internal void BuildLayout() => _fadeImage = ScreenFader.Build(this);
}
