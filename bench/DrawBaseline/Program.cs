/*
 * Measures a plain Raylib drawing loop on a frozen game scene. Snapshot runs the sandbox on a
 * temporary data folder and returns a draw list and a converted camera, after which the host is
 * gone. Main turns that list into parallel arrays of matrices, colours and uploaded meshes sharing
 * one index, then only loops over them. Depth is negated between engine and Raylib space, so the
 * matrices, the camera vectors and the triangle winding must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Duskwater.Benchmarks.DrawBaseline;

/// <summary>
/// Steps the bench sandbox headless until its fight is under way, takes its meshes as they stand, then
/// draws that one picture in a 540x960 window with each mesh uploaded once and one DrawMesh per object
/// under the game's camera, and prints the frame rate: "baseline: N objects, N FPS".
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var (items, camera) = Snapshot();

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window creates the graphics context, so it must exist before any mesh upload or
        // material load.
        Rl.InitWindow(540, 960, "Marrowick draw baseline");
        Rl.SetTargetFPS(0);
        // Keyed by instance: objects sharing a mesh share one upload.
        var uploaded = new Dictionary<Duskwater.Engine.Mesh, RlMesh>(ReferenceEqualityComparer.Instance);
        foreach (var (mesh, _, _) in items)
            if (!uploaded.ContainsKey(mesh))
                uploaded[mesh] = Upload(mesh);
        var material = Rl.LoadMaterialDefault();
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        // The mirror comes after the world transform, so it flips world depth and leaves the
        // uploaded vertices in local space. Raylib expects the transposed layout, with translation
        // in the last column.
        var matrices = items.Select(i => Matrix4x4.Transpose(i.World * mirror)).ToArray();
        var colours = items.Select(i => ToRl(i.Colour)).ToArray();
        var meshes = items.Select(i => uploaded[i.Mesh]).ToArray();

        var clock = Stopwatch.StartNew();
        // The first frames are left out of the timing: 600 frames give 60 warm-up and 540 timed,
        // 100 give 25 and 75.
        var warm = Math.Min(60, frames / 4);
        var start = 0L;
        for (var f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            if (f == warm)
                start = clock.ElapsedTicks;
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color((byte)20, (byte)23, (byte)31, (byte)255));
            Rl.BeginMode3D(camera);
            for (var i = 0; i < meshes.Length; i++)
            {
                // Every draw shares this one material, so the colour must be set before each
                // DrawMesh.
                material.Maps[0].Color = colours[i];
                Rl.DrawMesh(meshes[i], material, matrices[i]);
            }
            Rl.EndMode3D();
            Rl.EndDrawing();
        }
        var seconds = (clock.ElapsedTicks - start) / (double)Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"baseline: {items.Count} objects, {(frames - warm) / seconds:0.0} FPS"));
        Rl.CloseWindow();
        return 0;
    }

    private static (List<(Duskwater.Engine.Mesh Mesh, Matrix4x4 World, Duskwater.Engine.Color Colour)>, Camera3D) Snapshot()
    {
        var folder = Path.Combine(Path.GetTempPath(), "marrowick-draw-baseline-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its folder.
            using var host = new HeadlessHost(new RuntimeOptions { DataPath = folder, InMemoryPreferences = true, ProductName = Product.Name, LogSink = new SilentSink() });
            Sandboxes.Open(host.Runtime, Sandboxes.Create("bench"));
            host.Step(600);
            var cam = Camera.Main(host.Runtime) ?? throw new InvalidOperationException("The bench sandbox has no camera.");
            var items = new List<(Duskwater.Engine.Mesh, Matrix4x4, Duskwater.Engine.Color)>();
            foreach (var r in host.Runtime.Rendering.Renderers)
            {
                if (r is not MeshRenderer mr || mr.Mesh is not { } mesh)
                    continue;
                // Only the layer is tested, not the view volume, so objects off screen are still
                // drawn and counted.
                if (mr.IsActiveAndEnabled && cam.SeesLayer(mr.GameObject.Layer) && mesh.Triangles.Length > 0)
                    items.Add((mesh, mr.Transform.LocalToWorldMatrix, mr.Material.Color));
            }
            var t = cam.Transform;
            // Raylib reads FovY as the full view height when orthographic, hence the doubling: a
            // size of 5 becomes 10.
            var camera = new Camera3D
            {
                Position = ToRl(t.Position),
                Target = ToRl(t.Position + t.Forward),
                Up = ToRl(t.Up),
                FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
                Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
            };
            return (items, camera);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Expands the indexed triangles into an unindexed mesh, one vertex per index, so shared
    /// corners are repeated.
    /// </summary>
    private static RlMesh Upload(Duskwater.Engine.Mesh mesh)
    {
        var tris = mesh.Triangles;
        var gpu = new RlMesh(tris.Length, tris.Length / 3);
        gpu.AllocVertices();
        var v = gpu.VerticesAs<Vector3>();
        for (var i = 0; i < tris.Length; i += 3)
        {
            v[i] = mesh.Vertices[tris[i]];
            // The second and third corners swap because mirroring reverses winding: indices 0, 1,
            // 2 are stored as 0, 2, 1.
            v[i + 1] = mesh.Vertices[tris[i + 2]];
            v[i + 2] = mesh.Vertices[tris[i + 1]];
        }
        Rl.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Raylib_cs.Color ToRl(Duskwater.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color((byte)r, (byte)g, (byte)b, (byte)a);
    }

    private sealed class SilentSink : ILogSink
    {
        public void Write(LogEntry entry)
        {
        }
    }
}
