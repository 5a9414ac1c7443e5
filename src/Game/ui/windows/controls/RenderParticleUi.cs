using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Shows particle effects inside the UI: its camera renders them into a texture fitted to a
/// rectangle, and a raw image shows that texture. The texture is made again only when the
/// rectangle's size or the object's scale changes, and never larger than 4096 pixels a side.
/// </summary>
public sealed class RenderParticleUi : Component
{
    public const int MaxTextureSide = 4096;

    private const float Tolerance = 0.001f;

    private RectTransform? _renderRect;
    private RenderTexture? _renderTexture;
    private float _lastSizeH;
    private float _lastSizeW;
    private float _lastScale;

    /// <summary>The camera that renders the particles; the one on this object unless set.</summary>
    public Camera? ParticlesCamera { get; set; }

    /// <summary>The image that shows the texture.</summary>
    public RawImage? TargetImage { get; set; }

    /// <summary>The texture in use, or null before the first fit.</summary>
    public RenderTexture? RenderTexture => _renderTexture;

    /// <summary>Fits to a new rectangle at once.</summary>
    public void SetRectTransform(RectTransform? rect)
    {
        _renderRect = rect;
        ApplyResolution();
    }

    protected override void Awake() => ParticlesCamera ??= GetComponent<Camera>();

    protected override void Update()
    {
        if (_renderRect is null || _renderRect.IsDestroyed)
            return;
        var size = _renderRect.Size;
        if (MathF.Abs(size.Y - _lastSizeH) > Tolerance || MathF.Abs(size.X - _lastSizeW) > Tolerance
            || MathF.Abs(Transform.LossyScale.Y - _lastScale) > Tolerance)
            ApplyResolution();
    }

    protected override void OnDestroy()
    {
        _renderTexture?.Release();
        _renderTexture = null;
    }

    private void ApplyResolution()
    {
        if (_renderRect is null || _renderRect.IsDestroyed)
            return;
        var size = _renderRect.Size;
        var w = MathF.Min(size.X, MaxTextureSide);
        var h = MathF.Min(size.Y, MaxTextureSide);
        // Under a pixel a side there is nothing to draw into.
        if ((int)w < 1 || (int)h < 1)
            return;
        var scale = Transform.LossyScale.Y;
        _lastScale = scale;
        // The camera follows every fit, so a change of scale alone still frames the rectangle.
        if (ParticlesCamera is { } camera)
            camera.OrthographicSize = scale * size.Y * 0.5f;
        if (w == _lastSizeW && h == _lastSizeH)
            return;
        _lastSizeW = w;
        _lastSizeH = h;
        _renderTexture?.Release();
        var portrait = Runtime.Screen.Orientation == ScreenOrientation.Portrait;
        _renderTexture = portrait
            ? new RenderTexture(Name + " particles", (int)w, (int)h)
            : new RenderTexture(Name + " particles", (int)h, (int)w);
        if (ParticlesCamera is { } target)
            target.TargetTexture = _renderTexture;
        if (TargetImage is { } image)
        {
            image.Texture = _renderTexture.Texture;
            image.Color = Color.White;
            image.SetNativeSize();
            image.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
