/*
 * Converts meshes to and from JSON text that holds two flat number arrays. Read parses a file and
 * validates the arrays before building the mesh, taking its name from the caller; Write returns
 * the text without the mesh's name and leaves storing it to the caller.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// A mesh kept as a JSON file: {"vertices": [x, y, z, ...], "triangles": [i, ...]}. The level bake
/// writes its combined wall collider this way, and documents name it by resource path.
/// </summary>
public static class MeshDocument
{
    public static Mesh Read(string file, string name)
    {
        var o = JObject.Parse(File.ReadAllText(file));
        var flat = o["vertices"] is JArray v ? v.Select(t => (float)t).ToArray() : throw new InvalidDataException("a mesh file needs \"vertices\"");
        var triangles = o["triangles"] is JArray t ? t.Select(i => (int)i).ToArray() : throw new InvalidDataException("a mesh file needs \"triangles\"");
        if (flat.Length % 3 != 0 || triangles.Length % 3 != 0)
            throw new InvalidDataException("vertices come in threes, and so do triangle indices");
        // Runs after the length check, so flat.Length / 3 is the exact vertex count: 9 numbers
        // give 3 vertices and allow indices 0 to 2.
        if (flat.Any(f => !float.IsFinite(f)) || triangles.Any(i => i < 0 || i >= flat.Length / 3))
            throw new InvalidDataException("a vertex is not finite or an index points past the vertices");
        var vertices = new Vector3[flat.Length / 3];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = new Vector3(flat[i * 3], flat[i * 3 + 1], flat[i * 3 + 2]);
        return new Mesh(name, vertices, triangles);
    }

    public static string Write(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = new JArray();
        foreach (var v in mesh.Vertices)
        {
            vertices.Add(SceneDocumentWriter.Number(v.X));
            vertices.Add(SceneDocumentWriter.Number(v.Y));
            vertices.Add(SceneDocumentWriter.Number(v.Z));
        }
        var o = new JObject { ["vertices"] = vertices, ["triangles"] = new JArray(mesh.Triangles) };
        return o.ToString(Newtonsoft.Json.Formatting.None) + "\n";
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator whatever the machine's locale,
    /// and "R" gives text that parses back to the same float.
    /// </summary>
    internal static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
