using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskwater.Engine;

/// <summary>
/// The triangles of a <see cref="Mesh"/> as a collider, for level geometry. Triangles are one-sided
/// for ray casts (the front is where cross(b - a, c - a) points) and never give a body mass, so put
/// mesh colliders on static objects or kinematic bodies.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    /// <summary>The mesh whose triangles collide; null collides with nothing. Takes effect at the next step.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    internal override bool AddsMass => false;

    private protected override void ResetShape() => _mesh = null;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_mesh is null || _mesh.Triangles.Length == 0)
            return;
        var vertices = new Vector3[_mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = position + Vector3.Transform(_mesh.Vertices[i] * scale, rotation);
        TriangleMesh triangles;
        try
        {
            triangles = TriangleMesh.Create<Vector3>(vertices, _mesh.Triangles, ignoreDegenerated: true);
        }
        catch (ArgumentException ex)
        {
            Log.Error($"Mesh collider on '{Name}' cannot use mesh '{_mesh.Name}': {ex.Message}");
            return;
        }
        for (var i = 0; i < triangles.Indices.Length; i++)
            into.Add(new OwnedTriangleShape(this, triangles, i));
    }
}
