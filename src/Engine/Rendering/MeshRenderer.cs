namespace Duskwater.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new(Color.White);

    /// <summary>Adds a renderer of a built-in mesh with a colour; the usual way to make level geometry.</summary>
    public static MeshRenderer Create(GameObject go, PrimitiveType primitive, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(primitive);
        r.Material = new Material(color, shading);
        return r;
    }
}
