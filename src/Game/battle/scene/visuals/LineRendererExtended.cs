using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Fades a line between its own look (progress 1) and a faded colour and width (progress 0); weapons
/// and effects drive <see cref="Progress"/> for beams that flare and die away.
/// </summary>
public sealed class LineRendererExtended : Component
{
    private LineRenderer? _render;
    private Color _fadeColor = Color.White with { A = 0f };
    private float _fadeScale;
    private Color _colorStart;
    private Color _colorEnd;
    private float _widthMultiplier;
    private bool _remembered;

    public LineRenderer? Render { get => _render; set => _render = value; }

    public Color FadeColor { get => _fadeColor; set => _fadeColor = value; }

    public float FadeScale { get => _fadeScale; set => _fadeScale = value; }

    protected override void Start()
    {
        Remember();
        Progress(1f);
    }

    /// <summary>Colours blend from the faded colour by <paramref name="percent"/> (clamped to 0..1); the width is not clamped.</summary>
    public void Progress(float percent)
    {
        Remember();
        if (_render is null)
            return;
        _render.StartColor = Color.Lerp(_fadeColor, _colorStart, percent);
        _render.EndColor = Color.Lerp(_fadeColor, _colorEnd, percent);
        _render.WidthMultiplier = _fadeScale + (_widthMultiplier - _fadeScale) * percent;
    }

    public void Reset() => Progress(1f);

    // The line's own look is read once, before the first change, so fading never forgets it.
    private void Remember()
    {
        if (_remembered || _render is null)
            return;
        _remembered = true;
        _colorStart = _render.StartColor;
        _colorEnd = _render.EndColor;
        _widthMultiplier = _render.WidthMultiplier;
    }
}
