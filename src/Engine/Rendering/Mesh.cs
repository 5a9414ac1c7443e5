using System.Numerics;

namespace Duskwater.Engine;

/// <summary>Triangles over shared vertices, with optional per-vertex texture coordinates.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        foreach (var i in triangles)
            if (i < 0 || i >= vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Uv = uv;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public int[] Triangles { get; }

    public Vector2[]? Uv { get; }

    public (Vector3 Min, Vector3 Max) Bounds { get; }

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
