using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    public const int MaxCombinedVertices = 65535;

    /// <summary>
    /// Merges the meshes of the root and of its active descendants into one mesh on the root, in the
    /// root's local space, one sub-mesh per distinct material. Refuses (with an information line, the
    /// root untouched) when there are no meshes, only one, or more than 65535 vertices in all. With
    /// <paramref name="clearChildren"/> the children are destroyed afterwards. The level bake uses it.
    /// </summary>
    public static Mesh? CombineMeshes(this GameObject root, bool clearChildren)
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var counted = new List<MeshRenderer>();
        var total = 0;
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is null)
                continue;
            counted.Add(renderer);
            total += renderer.Mesh.Vertices.Length;
        }
        if (counted.Count == 0)
        {
            Log.Info("No meshes found in children. There's nothing to combine.");
            return null;
        }
        if (counted.Count == 1)
        {
            Log.Info("Only 1 mesh found in children. There's nothing to combine.");
            return null;
        }
        if (total > MaxCombinedVertices)
        {
            Log.Info("There are too many vertices to combine into 1 mesh (" + total + "). The max. limit is " + MaxCombinedVertices);
            return null;
        }

        var vertices = new List<Vector3>(total);
        var normals = new List<Vector3>();
        var uv1 = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var byMaterial = new OrderedDictionary<Material, List<int>>(ReferenceEqualityComparer.Instance);
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var rootWorldToLocal);
        foreach (var renderer in counted)
            MergeMeshInto(renderer.Mesh, renderer.Materials, renderer.Transform.LocalToWorldMatrix * rootWorldToLocal, vertices, normals, uv1, uv2, byMaterial);

        if (byMaterial.Count == 0)
        {
            // Meshes whose slots all lack a material draw nothing, so there is nothing to combine either.
            Log.Info("No meshes found in children. There's nothing to combine.");
            return null;
        }
        var subMeshes = byMaterial.Values.Select(t => t.ToArray()).ToArray();
        var mesh = new Mesh(root.Name + "_combined", [.. vertices], subMeshes, uv1.Count == vertices.Count && uv1.Count > 0 ? [.. uv1] : null);
        var target = root.GetComponent<MeshRenderer>() ?? root.AddComponent<MeshRenderer>();
        target.SetMaterials(byMaterial.Keys);
        target.Mesh = mesh;
        if (clearChildren)
            root.Transform.ClearChildObjects();
        return mesh;
    }

    /// <summary>
    /// Appends one mesh, moved by <paramref name="transform"/>, to the lists being built, and its
    /// triangles (offset by the vertices already listed) to the list of each slot's material; slots
    /// without a material or without triangles add nothing. A missing mesh adds nothing.
    /// </summary>
    /// <remarks>Our meshes carry no normals or second texture coordinates, so those lists only pass through.</remarks>
    public static void MergeMeshInto(Mesh? mesh, IReadOnlyList<Material?> materials, Matrix4x4 transform, List<Vector3> vertices,
        List<Vector3> normals, List<Vector2> uv1, List<Vector2> uv2, OrderedDictionary<Material, List<int>> byMaterial)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uv1);
        ArgumentNullException.ThrowIfNull(byMaterial);
        _ = normals;
        _ = uv2;
        if (mesh is null)
            return;
        var offset = vertices.Count;
        foreach (var v in mesh.Vertices)
            vertices.Add(Vector3.Transform(v, transform));
        // Texture coordinates stay aligned with the vertices even when only some meshes have them.
        if (mesh.Uv is not null || uv1.Count > 0)
        {
            while (uv1.Count < offset)
                uv1.Add(Vector2.Zero);
            if (mesh.Uv is not null)
                uv1.AddRange(mesh.Uv);
            else
                for (var i = 0; i < mesh.Vertices.Length; i++)
                    uv1.Add(Vector2.Zero);
        }
        for (var slot = 0; slot < materials.Count && slot < mesh.SubMeshCount; slot++)
        {
            var triangles = mesh.GetTriangles(slot);
            if (triangles.Length == 0 || materials[slot] is not { } material)
                continue;
            if (!byMaterial.TryGetValue(material, out var list))
                byMaterial[material] = list = [];
            foreach (var index in triangles)
                list.Add(index + offset);
        }
    }
}
