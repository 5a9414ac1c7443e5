using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Triangles over shared vertices, with optional per-vertex texture coordinates, split into sub-meshes
/// that a renderer draws with one material each. Triangles wind clockwise seen from their front.
/// Meshes do not change once made; build a new one instead.
/// </summary>
public sealed class Mesh
{
    private readonly int[][] _subMeshes;

    /// <summary>A mesh of one sub-mesh.</summary>
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
        : this(name, vertices, [triangles], uv)
    {
    }

    public Mesh(string name, Vector3[] vertices, int[][] subMeshTriangles, Vector2[]? uv = null)
    {
        if (subMeshTriangles.Length == 0)
            throw new ArgumentException("A mesh needs at least one sub-mesh.", nameof(subMeshTriangles));
        if (uv is not null && uv.Length != vertices.Length)
            throw new ArgumentException($"{uv.Length} texture coordinates for {vertices.Length} vertices.", nameof(uv));
        foreach (var triangles in subMeshTriangles)
        {
            if (triangles.Length % 3 != 0)
                throw new ArgumentException("Triangle indices must come in threes.", nameof(subMeshTriangles));
            foreach (var i in triangles)
                if (i < 0 || i >= vertices.Length)
                    throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(subMeshTriangles));
        }
        Name = name;
        Vertices = vertices;
        _subMeshes = subMeshTriangles;
        Triangles = subMeshTriangles.Length == 1 ? subMeshTriangles[0] : subMeshTriangles.SelectMany(t => t).ToArray();
        Uv = uv;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    /// <summary>The triangles of all sub-meshes, in order.</summary>
    public int[] Triangles { get; }

    public Vector2[]? Uv { get; }

    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Local-space box around the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>
    /// Joins meshes into one, each moved by its matrix. With <paramref name="mergeSubMeshes"/> all
    /// triangles form one sub-mesh; otherwise every source sub-mesh stays a sub-mesh of its own, in order.
    /// Texture coordinates are kept when every part has them.
    /// </summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, bool mergeSubMeshes = true)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var subMeshes = new List<List<int>>();
        var allHaveUv = true;
        foreach (var (mesh, transform) in parts)
        {
            var start = vertices.Count;
            foreach (var v in mesh.Vertices)
                vertices.Add(Vector3.Transform(v, transform));
            if (mesh.Uv is null)
                allHaveUv = false;
            else
                uv.AddRange(mesh.Uv);
            // A mirroring matrix turns the winding around; swap two corners to keep fronts facing out.
            var mirrored = transform.GetDeterminant() < 0f;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (!mergeSubMeshes || subMeshes.Count == 0)
                    subMeshes.Add([]);
                var target = subMeshes[^1];
                var tris = mesh.GetTriangles(s);
                for (var i = 0; i < tris.Length; i += 3)
                {
                    target.Add(start + tris[i]);
                    target.Add(start + (mirrored ? tris[i + 2] : tris[i + 1]));
                    target.Add(start + (mirrored ? tris[i + 1] : tris[i + 2]));
                }
            }
        }
        if (subMeshes.Count == 0)
            subMeshes.Add([]);
        return new Mesh(name, [.. vertices], subMeshes.Select(l => l.ToArray()).ToArray(), allHaveUv && uv.Count == vertices.Count ? [.. uv] : null);
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
