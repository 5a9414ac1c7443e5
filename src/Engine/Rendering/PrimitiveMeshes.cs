using System.Numerics;

namespace Duskwater.Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Quad,
    Plane,
}

/// <summary>
/// Built-in meshes, unit-sized and centred. Triangles wind clockwise seen from their front, so
/// cross(b - a, c - a) points out of the surface.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> _cubeMesh = new(BuildCube);
    private static readonly Lazy<Mesh> _quadMesh = new(BuildQuad);
    private static readonly Lazy<Mesh> _planeMesh = new(BuildPlane);
    private static readonly Lazy<Mesh> _sphereMesh = new(() => BuildSphere(16, 12));

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => _cubeMesh.Value,
        PrimitiveType.Quad => _quadMesh.Value,
        PrimitiveType.Plane => _planeMesh.Value,
        PrimitiveType.Sphere => _sphereMesh.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh BuildCube()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        var uv = new List<Vector2>();
        // Each face: outward normal n, and two axes u, w with cross(w, u) = n so (0,0)->(0,1)->(1,1) winds clockwise from outside.
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            var start = v.Count;
            var c = n * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f);
            v.Add(c - u * 0.5f + w * 0.5f);
            v.Add(c + u * 0.5f + w * 0.5f);
            v.Add(c + u * 0.5f - w * 0.5f);
            uv.AddRange([new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);
            t.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return new Mesh("Cube", [.. v], [.. t], [.. uv]);
    }

    // Faces -z, towards a camera looking along +z.
    private static Mesh BuildQuad() => new("Quad",
        [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
        [0, 1, 2, 0, 2, 3],
        [new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);

    // 10 x 10 on the x-z plane, facing up.
    private static Mesh BuildPlane() => new("Plane",
        [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)],
        [0, 1, 2, 0, 2, 3],
        [new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);

    private static Mesh BuildSphere(int segments, int rings)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f);
                uv.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var t = new List<int>();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                t.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return new Mesh("Sphere", [.. v], [.. t], [.. uv]);
    }
}
