namespace Duskwater.Engine;

/// <summary>
/// A coloured rim around the meshes of its object and its children, drawn behind them, as wide as
/// <see cref="Width"/> screen pixels. Enable and disable the component to show and hide it.
/// </summary>
public sealed class MeshOutline : Component
{
    private float _width = 2f;

    public Color Color { get; set; } = Color.Black;

    /// <summary>Rim width in pixels of the screen (or of the camera's target); 0 or less draws nothing.</summary>
    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The mesh renderers this outline goes around: on its object and below, active ones only.</summary>
    public List<MeshRenderer> Targets() => GetComponentsInChildren<MeshRenderer>();

    protected override void OnEnable() => Runtime.Rendering.AddOutline(this);

    protected override void OnDisable() => Runtime.Rendering.RemoveOutline(this);
}
