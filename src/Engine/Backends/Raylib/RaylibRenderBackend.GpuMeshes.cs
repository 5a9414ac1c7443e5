using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// Meshes kept on the GPU: each sub-mesh is uploaded once, with every triangle's corners of its own and
/// the face's normal on them, and drawn with one call under its object's matrix. The built-in shader does
/// the flat shading the CPU path does per face, so both look the same.
/// </summary>
internal sealed unsafe partial class RaylibRenderBackend
{
    // A mesh nobody drew for this many frames gives its GPU copy back.
    private const int GpuMeshIdleFrames = 600;

    private const string MeshVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec3 normalRow0;
        uniform vec3 normalRow1;
        uniform vec3 normalRow2;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform float lit;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out float fragShade;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // The face's normal as the world sees it (cofactor of the object's matrix, so mirrors flip it too).
            vec3 n = vertexNormal.x * normalRow0 + vertexNormal.y * normalRow1 + vertexNormal.z * normalRow2;
            float len = length(n);
            fragShade = 1.0;
            if (lit > 0.5 && len > 1e-9)
                fragShade = ambient + (1.0 - ambient) * max(0.0, dot(n / len, -lightDir));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string MeshFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in float fragShade;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = clamp(vec4(tint.rgb * fragShade, tint.a), 0.0, 1.0);
            finalColor = texture(texture0, fragTexCoord) * c;
        }
        """;

    /// <summary>Draws every mesh triangle by triangle on the CPU, as with a custom shader; for comparing the two ways.</summary>
    internal static bool TriangleByTriangle { get; set; }

    private readonly Dictionary<Mesh, GpuMesh> _gpuMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _idleMeshes = [];
    private bool _meshShaderTried;
    private RlShader? _meshShader;
    private RlMaterial _meshMaterial;
    private int _frame;
    private MeshLocations _loc;

    private sealed class GpuMesh(RlMesh[] subMeshes)
    {
        public RlMesh[] SubMeshes { get; } = subMeshes;

        public int LastFrame { get; set; }
    }

    private struct MeshLocations
    {
        public int NormalRow0;
        public int NormalRow1;
        public int NormalRow2;
        public int Light;
        public int Ambient;
        public int Lit;
        public int UvTransform;
        public int Tint;
    }

    /// <summary>The built-in mesh shader, compiled on first use; null (reported once) when it does not compile.</summary>
    private bool MeshShaderReady()
    {
        if (TriangleByTriangle)
            return false;
        if (_meshShaderTried)
            return _meshShader is not null;
        _meshShaderTried = true;
        var shader = Rl.LoadShaderFromMemory(MeshVertexShader, MeshFragmentShader);
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("The mesh shader does not compile; meshes are drawn triangle by triangle.");
            return false;
        }
        _meshShader = shader;
        _loc = new MeshLocations
        {
            NormalRow0 = Rl.GetShaderLocation(shader, "normalRow0"),
            NormalRow1 = Rl.GetShaderLocation(shader, "normalRow1"),
            NormalRow2 = Rl.GetShaderLocation(shader, "normalRow2"),
            Light = Rl.GetShaderLocation(shader, "lightDir"),
            Ambient = Rl.GetShaderLocation(shader, "ambient"),
            Lit = Rl.GetShaderLocation(shader, "lit"),
            UvTransform = Rl.GetShaderLocation(shader, "uvTransform"),
            Tint = Rl.GetShaderLocation(shader, "tint"),
        };
        _meshMaterial = Rl.LoadMaterialDefault();
        _meshMaterial.Shader = shader;
        return true;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (_gpuMeshes.TryGetValue(mesh, out var gpu))
        {
            gpu.LastFrame = _frame;
            return gpu;
        }
        var parts = new RlMesh[mesh.SubMeshCount];
        for (var s = 0; s < parts.Length; s++)
            parts[s] = UploadTriangles(mesh, mesh.GetTriangles(s));
        gpu = new GpuMesh(parts) { LastFrame = _frame };
        _gpuMeshes[mesh] = gpu;
        return gpu;
    }

    private static RlMesh UploadTriangles(Mesh mesh, int[] tris)
    {
        var count = tris.Length / 3;
        var gpu = new RlMesh(count * 3, count);
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocNormals();
        var positions = gpu.VerticesAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        var normals = gpu.NormalsAs<Vector3>();
        var v = mesh.Vertices;
        var uv = mesh.Uv;
        for (var i = 0; i < count * 3; i += 3)
        {
            var a = v[tris[i]];
            var b = v[tris[i + 1]];
            var c = v[tris[i + 2]];
            // Not normalised: the shader measures the face in world space, as the CPU path does.
            var n = Vector3.Cross(b - a, c - a);
            // Our triangles wind clockwise from the front; mirrored into Raylib's space that is a back face, so swap two corners.
            positions[i] = a;
            positions[i + 1] = c;
            positions[i + 2] = b;
            normals[i] = normals[i + 1] = normals[i + 2] = n;
            uvs[i] = uv is null ? Vector2.Zero : uv[tris[i]];
            uvs[i + 1] = uv is null ? Vector2.Zero : uv[tris[i + 2]];
            uvs[i + 2] = uv is null ? Vector2.Zero : uv[tris[i + 1]];
        }
        if (count > 0)
            Rl.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>Gives back the GPU copies of meshes no renderer drew for a while; called once a frame.</summary>
    private void ReleaseIdleMeshes()
    {
        _frame++;
        if (_frame % 120 != 0)
            return;
        foreach (var (mesh, gpu) in _gpuMeshes)
            if (_frame - gpu.LastFrame > GpuMeshIdleFrames)
                _idleMeshes.Add(mesh);
        foreach (var mesh in _idleMeshes)
        {
            Unload(_gpuMeshes[mesh]);
            _gpuMeshes.Remove(mesh);
        }
        _idleMeshes.Clear();
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var part in gpu.SubMeshes)
            if (part.TriangleCount > 0)
                Rl.UnloadMesh(part);
    }

    private void DisposeGpuMeshes()
    {
        foreach (var gpu in _gpuMeshes.Values)
            Unload(gpu);
        _gpuMeshes.Clear();
        if (_meshShader is { } shader)
            Rl.UnloadShader(shader);
        _meshShader = null;
    }

    /// <summary>
    /// Draws one uploaded sub-mesh under the engine-space matrix <paramref name="world"/>. The matrix that
    /// turns its face normals is the cofactor of the world matrix, handed in by the caller once per object.
    /// </summary>
    private void DrawGpu(in RlMesh part, Matrix4x4 world, in Matrix4x4 normals, Material material, Color tint, bool lit, Vector3 light, float ambient)
    {
        if (part.TriangleCount == 0)
            return;
        var shader = _meshShader!.Value;
        var row0 = new Vector3(normals.M11, normals.M12, normals.M13);
        var row1 = new Vector3(normals.M21, normals.M22, normals.M23);
        var row2 = new Vector3(normals.M31, normals.M32, normals.M33);
        Rl.SetShaderValue(shader, _loc.NormalRow0, &row0, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _loc.NormalRow1, &row1, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _loc.NormalRow2, &row2, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _loc.Light, &light, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, _loc.Ambient, &ambient, ShaderUniformDataType.Float);
        var litValue = lit ? 1f : 0f;
        Rl.SetShaderValue(shader, _loc.Lit, &litValue, ShaderUniformDataType.Float);
        var uvTransform = new Vector4(material.TextureScale.X, material.TextureScale.Y, material.TextureOffset.X, material.TextureOffset.Y);
        Rl.SetShaderValue(shader, _loc.UvTransform, &uvTransform, ShaderUniformDataType.Vec4);
        var tintValue = new Vector4(tint.R, tint.G, tint.B, tint.A);
        Rl.SetShaderValue(shader, _loc.Tint, &tintValue, ShaderUniformDataType.Vec4);
        _meshMaterial.Maps[0].Texture = material.Texture is { } tex
            ? GetTexture(tex)
            : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Into Raylib's space (z mirrored); Raylib reads its matrices the other way round.
        Rl.DrawMesh(part, _meshMaterial, Matrix4x4.Transpose(world * _mirrorZ));
    }

    private static readonly Matrix4x4 _mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>What turns local face normals into world ones under <paramref name="m"/> (its cofactor matrix).</summary>
    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m with { M41 = 0f, M42 = 0f, M43 = 0f, M14 = 0f, M24 = 0f, M34 = 0f, M44 = 1f };
        if (!Matrix4x4.Invert(linear, out var inverse))
            return default;
        return Matrix4x4.Transpose(inverse) * linear.GetDeterminant();
    }
}
