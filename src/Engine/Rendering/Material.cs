namespace Duskwater.Engine;

public enum ShadingMode
{
    /// <summary>Flat-shaded by the scene's directional light.</summary>
    Lit,

    /// <summary>The colour as it is.</summary>
    Unlit,
}

/// <summary>How a mesh's surface looks. Materials are shared by reference; copy one to change a single object.</summary>
public sealed class Material
{
    public Material(Color color, ShadingMode shading = ShadingMode.Lit)
    {
        Color = color;
        Shading = shading;
    }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; }

    public ShadingMode Shading { get; set; }

    public Texture2D? Texture { get; set; }

    public Material Clone() => new(Color, Shading) { Name = Name, Texture = Texture };
}
