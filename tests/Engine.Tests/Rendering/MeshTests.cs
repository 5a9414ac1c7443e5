/*
 * Checks mesh data, the joining of meshes, and the materials a renderer or a clone holds, all
 * without drawing. Facing is judged from the index order: the cross product of a triangle's first
 * two edges must point to the side it is seen from. The primitives come from PrimitiveMeshes, and
 * the combine test builds on their size and winding, so a fault in a primitive can fail that test
 * too. Only the renderer test creates a game object and therefore a runtime.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The last two numbers are half sizes: the cylinder and the capsule are 1 unit wide and 2
    /// units high, the cube and the sphere 1 unit each way.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    public void Primitives_FaceOutwardsAndHaveTheirSize(PrimitiveType type, float halfWidth, float halfHeight)
    {
        var mesh = PrimitiveMeshes.Get(type);
        Assert.Equal(new Vector3(halfWidth, halfHeight, halfWidth), mesh.Bounds.Max, new Vector3Comparer(1e-3f));
        Assert.Equal(-new Vector3(halfWidth, halfHeight, halfWidth), mesh.Bounds.Min, new Vector3Comparer(1e-3f));
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]];
            var b = mesh.Vertices[t[i + 1]];
            var c = mesh.Vertices[t[i + 2]];
            // Its length is twice the triangle's area, so a value near zero means a collapsed
            // triangle, which has no direction to check.
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f)
                continue;
            // Convex and centred: every front faces away from the middle.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"{type} triangle {i / 3} faces inwards.");
        }
    }

    [Fact]
    public void Quad_FacesTheCameraLookingAlongPlusZ()
    {
        var quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var t = quad.Triangles;
        var n = Vector3.Cross(quad.Vertices[t[1]] - quad.Vertices[t[0]], quad.Vertices[t[2]] - quad.Vertices[t[0]]);
        // A camera looking along +Z sees the side whose normal points back at it, towards -Z.
        Assert.True(n.Z < 0f);
    }

    [Fact]
    public void Combine_MovesPartsKeepsSubMeshesAndKeepsMirroredPartsFacingOut()
    {
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var quad = PrimitiveMeshes.Get(PrimitiveType.Quad);
        // System.Numerics applies the left matrix first, so x becomes 3 - x: the cube is mirrored
        // about the origin and then moved to span 2.5 to 3.5. The other order would put it around
        // -3.
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f);
        var combined = Mesh.Combine("pair", [(cube, Matrix4x4.CreateTranslation(-2f, 0f, 0f)), (cube, mirror), (quad, Matrix4x4.Identity)], mergeSubMeshes: false);

        Assert.Equal(3, combined.SubMeshCount);
        Assert.Equal(cube.Vertices.Length * 2 + quad.Vertices.Length, combined.Vertices.Length);
        // The first cube spans -2.5 to -1.5 and the mirrored one 2.5 to 3.5. The quad at the
        // origin lies between them and sets neither limit.
        Assert.Equal(-2.5f, combined.Bounds.Min.X, 4);
        Assert.Equal(3.5f, combined.Bounds.Max.X, 4);
        Assert.NotNull(combined.Uv);
        // The indices point into the combined vertex array, not into the part's own. A mirror
        // turns the cross product round, so Combine has to reverse the winding of this part for
        // the check below to hold.
        var mirrored = combined.GetTriangles(1);
        for (var i = 0; i < mirrored.Length; i += 3)
        {
            var a = combined.Vertices[mirrored[i]];
            var n = Vector3.Cross(combined.Vertices[mirrored[i + 1]] - a, combined.Vertices[mirrored[i + 2]] - a);
            var centre = (a + combined.Vertices[mirrored[i + 1]] + combined.Vertices[mirrored[i + 2]]) / 3f;
            // The part is centred at x 3 and not at the origin, so outwards is measured from
            // there.
            Assert.True(Vector3.Dot(n, centre - new Vector3(3f, 0f, 0f)) > 0f);
        }

        // Left out, mergeSubMeshes joins the parts into one index list, so a single material
        // covers them.
        var merged = Mesh.Combine("one", [(cube, Matrix4x4.Identity), (quad, Matrix4x4.Identity)]);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(cube.Triangles.Length + quad.Triangles.Length, merged.Triangles.Length);
    }

    [Fact]
    public void Mesh_RefusesIndicesOutsideItsVertices()
    {
        // Three vertices allow indices 0 to 2. The bad index 3 stands in the second sub-mesh, so
        // checking the first list alone would let it through.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, Vector3.One, Vector3.UnitX], [[0, 1, 2], [0, 1, 3]]));
        // These indices are in range, but two of them do not make a triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1]));
    }

    [Fact]
    public void MeshRenderer_MaterialsPerSubMeshAndOverlaysByName()
    {
        using var t = new TestRuntime();
        var go = new GameObject("unit");
        var r = go.AddComponent<MeshRenderer>();
        // Two triangles as two sub-meshes: materials 0 and 1 belong to them, and any added after
        // those count as overlays.
        r.Mesh = new Mesh("two", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One], [[0, 1, 2], [1, 3, 2]]);
        var body = new Material(Color.White) { Name = "body" };
        var head = new Material(Color.Red) { Name = "head" };
        r.SetMaterials([body, head]);
        Assert.Same(head, r.MaterialFor(1));
        // As many materials as sub-meshes leave nothing over to act as an overlay.
        Assert.Empty(r.Overlays());

        r.AddMaterial(new Material(Color.Blue.WithAlpha(0.5f)) { Name = "slow" });
        var glow = new Material(Color.Yellow) { Name = "glow" };
        r.AddMaterial(glow);
        Assert.Equal(["slow", "glow"], r.Overlays().Select(m => m.Name));

        // Another material object of the same name takes the overlay off.
        Assert.True(r.RemoveMaterial(new Material(Color.Black) { Name = "slow" }.Name));
        Assert.Equal(["glow"], r.Overlays().Select(m => m.Name));
        // The name is already gone, so removal reports false instead of throwing.
        Assert.False(r.RemoveMaterial("slow"));
        // The half-transparent overlay has been taken off by now, and what is left does not put
        // the renderer into the sorted drawing.
        Assert.False(r.IsSorted);
    }

    [Fact]
    public void Material_CloneCopiesShaderValuesAndStandsAlone()
    {
        var m = new Material(new Color(255f, 0f, 0f)) { TextureOffset = new Vector2(0.5f, 0f) };
        m.SetFloat("_WaveDistance", 2f);
        var copy = m.Clone();
        // Changed after cloning: if the copy shared its table of shader values with the original,
        // the original would read 3 as well.
        copy.SetFloat("_WaveDistance", 3f);
        copy.Color = Color.White;
        Assert.Equal(2f, m.GetFloat("_WaveDistance"));
        Assert.Equal(3f, copy.GetFloat("_WaveDistance"));
        // The channel keeps its 255, so colours are not clamped to 1 when a material is made.
        Assert.Equal(255f, m.Color.R);
        Assert.Equal(new Vector2(0.5f, 0f), copy.TextureOffset);
        Assert.False(copy.ShaderValues["_WaveDistance"].IsVector);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
