using System.Numerics;
using Raylib_cs;
using static Duskwater.Engine.Backends.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

internal sealed unsafe partial class RaylibRenderBackend
{
    private Vector3[] _world = new Vector3[256];

    private void DrawMeshRenderer(MeshRenderer r, Camera camera, Vector3 light, float ambient, MeshOutline? outline, bool sorted)
    {
        if (r.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            return;
        var m = r.Transform.LocalToWorldMatrix;
        mesh = PrimitiveMeshes.ForScreenSize(mesh, ScreenSize(r, mesh, m, camera));
        if (outline is not null && outline.IsActiveAndEnabled)
            DrawOutline(r, mesh, m, camera, outline, sorted);
        var worldReady = false;
        GpuMesh? gpu = null;
        var normals = default(Matrix4x4);
        for (var s = 0; s < mesh.SubMeshCount; s++)
            DrawPart(s, mesh.GetTriangles(s), r.MaterialFor(s));
        foreach (var overlay in r.Overlays())
            for (var s = 0; s < mesh.SubMeshCount; s++)
                DrawPart(s, mesh.GetTriangles(s), overlay);

        void DrawPart(int subMesh, int[] tris, Material material)
        {
            if (material.Shader is null && MeshShaderReady())
            {
                if (gpu is null)
                {
                    gpu = Upload(mesh);
                    normals = NormalMatrix(m);
                }
                // Sorted items before this one may still wait in the batch; they must reach the screen first.
                if (sorted)
                    Rlgl.DrawRenderBatchActive();
                DrawGpu(gpu.SubMeshes[subMesh], m, normals, material, material.Color, material.Shading == ShadingMode.Lit, light, ambient);
                return;
            }
            if (!worldReady)
            {
                TransformVertices(mesh, m);
                worldReady = true;
            }
            DrawTriangles(mesh, tris, material, light, ambient);
        }
    }

    private void TransformVertices(Mesh mesh, Matrix4x4 m)
    {
        if (_world.Length < mesh.Vertices.Length)
            _world = new Vector3[Math.Max(mesh.Vertices.Length, _world.Length * 2)];
        for (var i = 0; i < mesh.Vertices.Length; i++)
            _world[i] = Vector3.Transform(mesh.Vertices[i], m);
    }

    /// <summary>About how many pixels the mesh's box spans on the target, for choosing how finely to draw it.</summary>
    private static float ScreenSize(MeshRenderer r, Mesh mesh, Matrix4x4 m, Camera camera)
    {
        var (min, max) = mesh.Bounds;
        var extent = (max - min) * r.Transform.LossyScale;
        var size = MathF.Max(MathF.Abs(extent.X), MathF.Max(MathF.Abs(extent.Y), MathF.Abs(extent.Z)));
        var depth = MathF.Max(camera.NearClip, camera.ToView(m.Translation).Z);
        var perPixel = camera.WorldUnitsPerPixel(depth);
        return perPixel > 0f ? size / perPixel : float.MaxValue;
    }

    /// <summary>Triangles of the world-space vertices in <see cref="_world"/>, flat-shaded per face when lit.</summary>
    private void DrawTriangles(Mesh mesh, int[] tris, Material material, Vector3 light, float ambient)
    {
        var shader = material.Shader is { } s ? GetShader(s) : null;
        if (shader is { } custom)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.BeginShaderMode(custom);
            ApplyUniforms(custom, material, _targetSize.Width, _targetSize.Height);
        }
        var texture = material.Texture is { } tex ? GetTexture(tex).Id : Rlgl.GetTextureIdDefault();
        var uv = mesh.Uv;
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        var color = material.Color;
        var lit = material.Shading == ShadingMode.Lit;
        // Everything goes out as quads (a triangle repeats a corner): Raylib's batch keeps textures only on quads.
        Rlgl.SetTexture(texture);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var ia = tris[i];
            var ib = tris[i + 1];
            var ic = tris[i + 2];
            var a = _world[ia];
            var b = _world[ib];
            var c = _world[ic];
            var shade = 1f;
            if (lit)
            {
                var n = Vector3.Cross(b - a, c - a);
                var len = n.Length();
                if (len > 1e-9f)
                    shade = ambient + (1f - ambient) * MathF.Max(0f, Vector3.Dot(n / len, -light));
            }
            var (cr, cg, cb, ca) = new Color(color.R * shade, color.G * shade, color.B * shade, color.A).ToBytes();
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(cr, cg, cb, ca);
            // Our triangles wind clockwise from the front; mirrored into Raylib's space that is a back face, so swap two corners.
            Vertex(a, uv, ia, scale, offset);
            Vertex(c, uv, ic, scale, offset);
            Vertex(b, uv, ib, scale, offset);
            Vertex(b, uv, ib, scale, offset);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (shader is not null)
            Rl.EndShaderMode();
    }

    private static void Vertex(Vector3 p, Vector2[]? uv, int index, Vector2 scale, Vector2 offset)
    {
        if (uv is not null)
        {
            var t = uv[index] * scale + offset;
            Rlgl.TexCoord2f(t.X, t.Y);
        }
        var q = ToRl(p);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    /// <summary>The outline of an opaque mesh, drawn in the pass before the meshes so culling is switched once.</summary>
    private void DrawOpaqueOutline(MeshRenderer r, Camera camera, MeshOutline outline)
    {
        if (r.Mesh is not { } mesh || mesh.Vertices.Length == 0 || !outline.IsActiveAndEnabled)
            return;
        var m = r.Transform.LocalToWorldMatrix;
        mesh = PrimitiveMeshes.ForScreenSize(mesh, ScreenSize(r, mesh, m, camera));
        DrawOutline(r, mesh, m, camera, outline, sorted: false);
    }

    /// <summary>
    /// The mesh grown by the outline's width on every side (about its centre, so flat shapes get a rim too),
    /// pushed a little away from the camera and drawn in the outline colour before the mesh covers its middle.
    /// Culling must be off.
    /// </summary>
    private void DrawOutline(MeshRenderer r, Mesh mesh, Matrix4x4 m, Camera camera, MeshOutline outline, bool sorted)
    {
        var (min, max) = mesh.Bounds;
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        var depth = MathF.Max(camera.NearClip, camera.ToView(r.Transform.Position).Z);
        var width = outline.Width * camera.WorldUnitsPerPixel(depth);
        var lossy = r.Transform.LossyScale;
        var grow = new Vector3(Grow(half.X, lossy.X, width), Grow(half.Y, lossy.Y, width), Grow(half.Z, lossy.Z, width));
        var forward = camera.Transform.Forward;
        var cameraPos = camera.Transform.Position;

        if (camera.Orthographic && MeshShaderReady())
        {
            // Away from an orthographic camera is one direction, so the whole push is one matrix.
            var model = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(grow) * Matrix4x4.CreateTranslation(centre)
                * m * Matrix4x4.CreateTranslation(forward * (width + 0.01f));
            if (sorted)
                Rlgl.DrawRenderBatchActive();
            var gpu = Upload(mesh);
            _outlineMaterial.Color = outline.Color;
            foreach (var part in gpu.SubMeshes)
                DrawGpu(part, model, default, _outlineMaterial, outline.Color, false, Vector3.Zero, 1f);
            return;
        }

        var (cr, cg, cb, ca) = outline.Color.ToBytes();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(cr, cg, cb, ca);
            for (var k = 0; k < 4; k++)
            {
                var local = mesh.Vertices[tris[i + Math.Min(k, 2)]];
                var world = Vector3.Transform(centre + (local - centre) * grow, m);
                var away = camera.Orthographic ? forward : Vector3.Normalize(world - cameraPos);
                var q = ToRl(world + away * (width + 0.01f));
                Rlgl.Vertex3f(q.X, q.Y, q.Z);
            }
            Rlgl.End();
        }
    }

    // Outlines take their colour from the outline; the material only says "untextured, unscaled".
    private readonly Material _outlineMaterial = new(Color.White, ShadingMode.Unlit);

    // How much to scale a half extent so the world-space edge moves out by the width.
    private static float Grow(float half, float scale, float width)
    {
        var s = MathF.Abs(scale);
        if (half < 1e-5f || s < 1e-6f)
            return 1f;
        return (half + width / s) / half;
    }
}
