using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The full-screen image of the two fade windows and its tweens, which run on real time.</summary>
internal static class ScreenFader
{
    public static Image Build(WindowBase window)
    {
        var image = WindowLook.Stretched(window.Transform, "Fade").GameObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Starts blocking touches and fades from the settings' colour at alpha 0 to alpha 1.</summary>
    public static void FadeIn(Image image, WindowFadeSettings settings, Action? onEnd)
    {
        image.Runtime.Tweens.Kill(image);
        image.RaycastTarget = true;
        image.Color = settings.Color with { A = 0f };
        image.TweenFade(1f, settings.Time).SetEase(Ease.Linear).SetRealtime().OnComplete(() => onEnd?.Invoke());
    }

    /// <summary>Fades from the settings' colour (at its own alpha) to transparent, then stops blocking touches.</summary>
    public static void FadeOut(Image image, WindowFadeSettings settings, Action? onEnd)
    {
        image.Runtime.Tweens.Kill(image);
        image.Color = settings.Color;
        image.TweenFade(0f, settings.Time).SetEase(Ease.Linear).SetRealtime().OnComplete(() =>
        {
            image.RaycastTarget = false;
            onEnd?.Invoke();
        });
    }

    /// <summary>Sets a colour at once, ending any fade in progress without its callback.</summary>
    public static void Set(Image image, Color color)
    {
        image.Runtime.Tweens.Kill(image);
        image.Color = color;
    }
}
