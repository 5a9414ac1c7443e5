using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A visible piece of level geometry: a built-in mesh in a colour of the level's palette. Colliders are
/// separate components, so a shape may be pure decoration.
/// </summary>
public sealed class LevelShape : Component
{
    public PrimitiveType Shape { get; set; } = PrimitiveType.Cube;

    public LevelPaletteRole Role { get; set; } = LevelPaletteRole.Floor;

    /// <summary>Brightness multiplier over the palette colour (1 keeps it).</summary>
    public float Brightness { get; set; } = 1f;

    public ShadingMode Shading { get; set; } = ShadingMode.Lit;

    public MeshRenderer? Renderer { get; private set; }

    protected override void Awake()
    {
        // The palette's object may still be waiting for its turn to activate; its colours are set already.
        var palette = Runtime.FindObjectOfType<LevelPalette>(includeInactive: true);
        var renderer = GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(Shape);
        renderer.Material = palette is not null
            ? palette.MaterialFor(Role, Brightness, Shading)
            : new Material((Color.Gray * Brightness) with { A = 1f }, Shading);
        Renderer = renderer;
    }
}
