namespace Duskwater.Engine;

/// <summary>
/// Draws a mesh at its object's transform: sub-mesh i with material i; materials beyond the sub-mesh
/// count are overlays drawn over the whole mesh after it (tints and glows that effects add and remove
/// by name). The renderer is sorted with sprites when its first material is transparent.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    // Empty until first read or set: the white default is made only for a renderer nobody gives a material.
    private readonly List<Material> _materials = new(1);

    public Mesh? Mesh { get; set; }

    /// <summary>The first material. Shared by reference (see <see cref="Material"/>).</summary>
    public Material Material
    {
        get => Slots[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_materials.Count == 0)
                _materials.Add(value);
            else
                _materials[0] = value;
        }
    }

    public IReadOnlyList<Material> Materials => Slots;

    public override bool IsSorted => Slots[0].IsTransparent;

    /// <summary>Replaces all materials; at least one is needed.</summary>
    public void SetMaterials(IEnumerable<Material> materials)
    {
        var list = materials.ToList();
        if (list.Count == 0 || list.Any(m => m is null))
            throw new ArgumentException("A mesh renderer needs at least one material and no empty slots.", nameof(materials));
        _materials.Clear();
        _materials.AddRange(list);
    }

    /// <summary>Appends a material; past the sub-mesh count it is an overlay on the whole mesh.</summary>
    public void AddMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        Slots.Add(material);
    }

    /// <summary>Removes the first material with this name, other than the only one left; true when one went.</summary>
    public bool RemoveMaterial(string name)
    {
        var i = Slots.FindIndex(m => m.Name == name);
        if (i < 0 || _materials.Count == 1)
            return false;
        _materials.RemoveAt(i);
        return true;
    }

    /// <summary>The materials drawn over the whole mesh after its sub-meshes.</summary>
    public IEnumerable<Material> Overlays()
    {
        var subMeshes = Mesh?.SubMeshCount ?? 1;
        for (var i = subMeshes; i < Slots.Count; i++)
            yield return _materials[i];
    }

    /// <summary>The material of a sub-mesh: its own slot, or the last material when there are fewer.</summary>
    public Material MaterialFor(int subMesh) => Slots[Math.Min(subMesh, _materials.Count - 1)];

    private List<Material> Slots
    {
        get
        {
            if (_materials.Count == 0)
                _materials.Add(new Material(Color.White));
            return _materials;
        }
    }

    /// <summary>Adds a renderer of a built-in mesh with a colour; the usual way to make level geometry.</summary>
    public static MeshRenderer Create(GameObject go, PrimitiveType primitive, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Get(primitive);
        r.Material = new Material(color, shading);
        return r;
    }
}
