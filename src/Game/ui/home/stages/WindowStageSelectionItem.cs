using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One usual stage's picture with its colours: the backgrounds and clouds that the stage selection and
/// the stage page blend to, the tint of a closed stage, and parts recoloured or faded per stage
/// number. It is a screen of the stage selection and the preview on the stage page.
/// </summary>
public sealed class WindowStageSelectionItem : Component
{
    private readonly List<CustomRecolor> _customRecolorList = [];
    private readonly List<CustomAlpha> _customAlphaList = [];
    private readonly List<Parallax3dCamera> _parallaxes = [];
    private GameObject _root = null!;
    private Color _background1Color;
    private Color _background2Color;
    private Color _cloud1Color;
    private Color _cloud2Color;
    private Color _closeColor;
    private Image _fadeImage = null!;

    /// <summary>An image and its colour for each stage number.</summary>
    public sealed record CustomRecolor(Image Image, Color[] Colors);

    /// <summary>A group and its alpha for each stage number.</summary>
    public sealed record CustomAlpha(CanvasGroup CanvasGroup, float[] Alpha);

    public GameObject Root => _root;

    public Color Background1Color => _background1Color;

    public Color Background2Color => _background2Color;

    public Color Cloud1Color => _cloud1Color;

    public Color Cloud2Color => _cloud2Color;

    public Image FadeImage => _fadeImage;

    public List<CustomRecolor> CustomRecolorList => _customRecolorList;

    public List<CustomAlpha> CustomAlphaList => _customAlphaList;

    /// <summary>An open stage shows its picture as it is, a closed one in the closed tint.</summary>
    public void Show(bool open) => _fadeImage.Color = open ? Color.White : _closeColor;

    public void RecolorCustom(float percent, int indexFrom, int indexTo)
    {
        foreach (var recolor in _customRecolorList)
        {
            if (recolor.Colors.Length > indexFrom && recolor.Colors.Length > indexTo)
                ReColor(recolor.Image, recolor.Colors[indexFrom], recolor.Colors[indexTo], percent);
        }
        foreach (var alpha in _customAlphaList)
        {
            if (alpha.Alpha.Length > indexFrom && alpha.Alpha.Length > indexTo)
                alpha.CanvasGroup.Alpha = Mathf.Lerp(alpha.Alpha[indexFrom], alpha.Alpha[indexTo], Mathf.Clamp01(percent));
        }
    }

    /// <summary>The image's colour at <paramref name="percent"/> from a to b, clamped to 0..1.</summary>
    public static void ReColor(Graphic image, Color a, Color b, float percent)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Color = Color.Lerp(a, b, Mathf.Clamp01(percent));
    }

    public void ActivateParallax(bool state)
    {
        foreach (var parallax in _parallaxes)
            parallax.Activate(state);
    }

    internal void Bind(GameObject root, Image fade, StagePreviews.Palette palette)
    {
        _root = root;
        _fadeImage = fade;
        _background1Color = palette.Background1;
        _background2Color = palette.Background2;
        _cloud1Color = palette.Cloud1;
        _cloud2Color = palette.Cloud2;
        _closeColor = StagePreviews.CloseColor;
    }
}
