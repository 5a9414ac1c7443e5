/*
 * Builds the built-in shapes on first use and hands out the same shared instance afterwards. Get
 * picks a shape by its type, and ForScreenSize swaps the full sphere or capsule for a coarser one
 * when it covers few pixels. Cube, quad, plane and sphere list their corners already wound the
 * right way. Cylinder and capsule go through Builder, which works out the winding of each triangle
 * from an outward direction.
 */
using System.Numerics;

namespace Duskwater.Engine;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Quad,
    Plane,
    Cylinder,
    Capsule,
}

/// <summary>
/// Built-in meshes, centred on the origin: a unit cube, a sphere of diameter 1, a unit quad facing -z,
/// a 10 x 10 plane facing up, and a cylinder and a capsule of diameter 1 and height 2 along y (the
/// sizes of the default colliders). Triangles wind clockwise seen from their front, so
/// cross(b - a, c - a) points out of the surface.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> _cube = new(BuildCube);
    private static readonly Lazy<Mesh> _quad = new(BuildQuad);
    private static readonly Lazy<Mesh> _plane = new(BuildPlane);
    /// <summary>
    /// The arguments are segments around and rings from pole to pole: 16 x 12 cells of two
    /// triangles give the 384 triangles of the full sphere.
    /// </summary>
    private static readonly Lazy<Mesh> _sphere = new(() => BuildSphere(16, 12));
    private static readonly Lazy<Mesh> _cylinder = new(() => BuildCylinder(20));
    private static readonly Lazy<Mesh> _capsule = new(() => BuildCapsule(16, 6));

    // Coarser copies for spheres and capsules drawn small: a shot a few pixels across needs no 384 triangles.
    private static readonly Lazy<Mesh> _sphereSmall = new(() => BuildSphere(8, 6));
    private static readonly Lazy<Mesh> _sphereMedium = new(() => BuildSphere(12, 8));
    private static readonly Lazy<Mesh> _capsuleSmall = new(() => BuildCapsule(8, 3));
    private static readonly Lazy<Mesh> _capsuleMedium = new(() => BuildCapsule(12, 4));

    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => _cube.Value,
        PrimitiveType.Quad => _quad.Value,
        PrimitiveType.Plane => _plane.Value,
        PrimitiveType.Sphere => _sphere.Value,
        PrimitiveType.Cylinder => _cylinder.Value,
        PrimitiveType.Capsule => _capsule.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// The built-in sphere or capsule at a fineness that fits <paramref name="pixels"/> across on screen;
    /// any other mesh as it is.
    /// </summary>
    internal static Mesh ForScreenSize(Mesh mesh, float pixels)
    {
        // From 64 pixels up the mesh stays as it is, from 24 up to 64 the medium copy is used, and
        // below 24 the small one. A sphere 30 pixels across gets 12 x 8 x 2 = 192 triangles, one
        // 10 pixels across gets 96.
        if (pixels >= 64f)
            return mesh;
        // Matches by reference, so a mesh that merely looks like the built-in sphere is left
        // alone. A sphere not built yet cannot be the one passed in, and asking IsValueCreated
        // first avoids building it just to compare.
        if (_sphere.IsValueCreated && ReferenceEquals(mesh, _sphere.Value))
            return pixels < 24f ? _sphereSmall.Value : _sphereMedium.Value;
        if (_capsule.IsValueCreated && ReferenceEquals(mesh, _capsule.Value))
            return pixels < 24f ? _capsuleSmall.Value : _capsuleMedium.Value;
        return mesh;
    }

    private static Mesh BuildCube()
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        var uv = new List<Vector2>();
        // Each face: outward normal n, and two axes u, w with cross(w, u) = n so (0,0)->(0,1)->(1,1) winds clockwise from outside.
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            // Faces share no corners, since a corner needs different texture coordinates on each
            // face it touches; the cube ends up with 6 x 4 = 24 vertices and 36 indices.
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
            // Runs from 0 at the top pole to pi at the bottom one, so rows go downwards; the
            // inclusive loop makes rings + 1 rows.
            var phi = MathF.PI * r / rings;
            // The last column repeats the position of the first with u = 1 instead of 0. Without
            // it the final strip of cells would run the texture backwards from nearly 1 to 0.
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
                // Rows are segments + 1 vertices long. With 16 segments, cell r = 1, s = 2 has a =
                // 19 and b = 36 directly below it, giving triangles 19, 20, 36 and 20, 37, 36. In
                // the rows touching the poles, one triangle of each cell has practically no area
                // but stays in the list.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                t.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return new Mesh("Sphere", [.. v], [.. t], [.. uv]);
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new Builder();
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * 0.5f;
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * 0.5f;
            var u0 = s / (float)segments;
            var u1 = (s + 1) / (float)segments;
            // The midpoint of the two rim points is horizontal and points away from the axis,
            // which is all Builder needs to face the wall outwards.
            var out0 = (d0 + d1) / 2f;
            b.Quad(d0 + Vector3.UnitY, d1 + Vector3.UnitY, d1 - Vector3.UnitY, d0 - Vector3.UnitY,
                new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1), out0);
            // Both caps list centre, d0, d1 in the same order. That order faces down, so Triangle
            // turns the top cap's corners around and keeps the bottom's.
            b.Triangle(Vector3.UnitY, d0 + Vector3.UnitY, d1 + Vector3.UnitY, new(0.5f, 0.5f), Uv(d0), Uv(d1), Vector3.UnitY);
            b.Triangle(-Vector3.UnitY, d0 - Vector3.UnitY, d1 - Vector3.UnitY, new(0.5f, 0.5f), Uv(d0), Uv(d1), -Vector3.UnitY);
        }
        return b.Build("Cylinder");

        // Rim offsets lie between -0.5 and 0.5, so the cap's disc fills the texture from 0 to 1
        // around its middle.
        static Vector2 Uv(Vector3 d) => new(0.5f + d.X, 0.5f + d.Z);
    }

    // Two half spheres of radius 0.5 joined by a straight middle part of length 1.
    private static Mesh BuildCapsule(int segments, int capRings)
    {
        var b = new Builder();
        // Profile from top to bottom: the upper cap goes from y = 1, radius 0 to y = 0.5, radius
        // 0.5.
        var rows = new List<(float Y, float Radius)>();
        for (var r = 0; r <= capRings; r++)
        {
            var phi = MathF.PI / 2f * r / capRings;
            rows.Add((0.5f + 0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi)));
        }
        // Counts down so that the lower cap continues from its widest row at y = -0.5 to the tip
        // at y = -1. The band between the two widest rows is the straight middle.
        for (var r = capRings; r >= 0; r--)
        {
            var phi = MathF.PI / 2f * r / capRings;
            rows.Add((-0.5f - 0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi)));
        }
        for (var r = 0; r < rows.Count - 1; r++)
        {
            var (y0, r0) = rows[r];
            var (y1, r1) = rows[r + 1];
            // v advances by row, not by height: with 6 cap rings there are 14 rows and 13 bands,
            // so the straight middle takes 1/13 of the texture though it is half the capsule's
            // height.
            var v0 = r / (float)(rows.Count - 1);
            var v1 = (r + 1) / (float)(rows.Count - 1);
            for (var s = 0; s < segments; s++)
            {
                var a0 = 2f * MathF.PI * s / segments;
                var a1 = 2f * MathF.PI * (s + 1) / segments;
                var c0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var c1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                var p00 = c0 * r0 + new Vector3(0, y0, 0);
                var p01 = c1 * r0 + new Vector3(0, y0, 0);
                var p11 = c1 * r1 + new Vector3(0, y1, 0);
                var p10 = c0 * r1 + new Vector3(0, y1, 0);
                var centre = (p00 + p01 + p11 + p10) / 4f;
                // The nearest point on the capsule's inner segment, so centre - axis points
                // outwards: level in the middle band, tilted in the caps. A centre at y = 0.8 is
                // measured from y = 0.5 and leans upwards by 0.3.
                var axis = new Vector3(0f, Math.Clamp(centre.Y, -0.5f, 0.5f), 0f);
                var u0 = s / (float)segments;
                var u1 = (s + 1) / (float)segments;
                b.Quad(p00, p01, p11, p10, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), centre - axis);
            }
        }
        return b.Build("Capsule");
    }

    /// <summary>Collects triangles, turning each so that it faces the given outward direction.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _t = [];

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area in length; near zero there is no
            // direction to face. This drops the collapsed half of each quad at a capsule's tips.
            if (n.LengthSquared() < 1e-12f)
                return;
            // Facing inwards: swapping two corners reverses the winding, and their texture
            // coordinates must move with them.
            if (Vector3.Dot(n, outward) < 0f)
            {
                (b, c) = (c, b);
                (ub, uc) = (uc, ub);
            }
            // Each triangle gets three vertices of its own, so the indices simply count up.
            var start = _v.Count;
            _v.AddRange([a, b, c]);
            _uv.AddRange([ua, ub, uc]);
            _t.AddRange([start, start + 1, start + 2]);
        }

        /// <summary>
        /// Splits along the diagonal a to c, so the corners must be given in order around the edge,
        /// in either direction. Each half is turned and checked for area on its own.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 outward)
        {
            Triangle(a, b, c, ua, ub, uc, outward);
            Triangle(a, c, d, ua, uc, ud, outward);
        }

        public Mesh Build(string name) => new(name, [.. _v], [.. _t], [.. _uv]);
    }
}
