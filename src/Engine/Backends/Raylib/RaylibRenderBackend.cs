using System.Numerics;
using Raylib_cs;
using static Duskwater.Engine.Backends.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// Draws with Raylib into the window: cameras by depth, opaque meshes flat-shaded by the scene light,
/// then sprites and world text sorted by sorting layer and order, then the 2D overlays. Needs a window.
/// </summary>
internal sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Revision)> _textures = [];
    private readonly RaylibFonts _fonts;
    private readonly Draw2D _draw2D;
    private string? _screenshotPath;

    public RaylibRenderBackend(string contentRoot)
    {
        _fonts = new RaylibFonts(Path.Combine(contentRoot, "Fonts"));
        _draw2D = new Draw2D(this);
    }

    public bool IsVisible => true;

    /// <summary>Sorting layers from back to front; unknown names draw with "Default".</summary>
    public static List<string> SortingLayers { get; } = ["Background", "Default", "Field", "Foreground"];

    public bool RequestScreenshot(string path)
    {
        _screenshotPath = Path.GetFullPath(path);
        return true;
    }

    public void Render(GameRuntime runtime)
    {
        Rl.BeginDrawing();
        var cameras = runtime.Rendering.CamerasInOrder();
        if (cameras.Count == 0 || !cameras[0].ClearsColor)
            Rl.ClearBackground(ToRl(new Color(0.08f, 0.09f, 0.12f)));
        foreach (var camera in cameras)
            DrawCamera(runtime, camera);
        _draw2D.Begin(runtime.Screen.Width, runtime.Screen.Height);
        foreach (var overlay in runtime.Rendering.OverlaysInOrder())
        {
            try
            {
                overlay(_draw2D);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Overlay drawing");
            }
        }
        _draw2D.End();
        if (_screenshotPath is not null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            // Draws are batched; flush them so the capture holds the overlays too.
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Rl.ExportImage(image, path))
                Log.Error($"Screenshot could not be written to \"{path}\".");
            Rl.UnloadImage(image);
        }
        Rl.EndDrawing();
    }

    private void DrawCamera(GameRuntime runtime, Camera camera)
    {
        if (camera.ClearsColor)
            Rl.ClearBackground(ToRl(camera.ClearColor));
        var t = camera.Transform;
        var pos = t.Position;
        var rlCam = new Camera3D
        {
            Position = ToRl(pos),
            Target = ToRl(pos + t.Forward),
            Up = ToRl(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var light = Vector3.Normalize(runtime.Rendering.LightDirection);
        var ambient = runtime.Rendering.Ambient;
        var transparent = new List<Renderer>();

        Rl.BeginMode3D(rlCam);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        foreach (var r in runtime.Rendering.Renderers)
        {
            if (!camera.SeesLayer(r.GameObject.Layer))
                continue;
            if (r is MeshRenderer mr && mr.Mesh is not null && mr.Material.Color.A >= 0.999f)
                DrawMesh(mr, light, ambient);
            else if (r is MeshRenderer or SpriteRenderer)
                transparent.Add(r);
        }
        foreach (var r in SortForDrawing(transparent, camera))
        {
            if (r is MeshRenderer mr && mr.Mesh is not null)
                DrawMesh(mr, light, ambient);
            else if (r is SpriteRenderer sr)
                DrawSprite(sr);
        }
        Rl.EndMode3D();

        foreach (var r in runtime.Rendering.Renderers)
            if (r is WorldText text && camera.SeesLayer(r.GameObject.Layer))
                DrawWorldText(runtime, camera, text);
    }

    /// <summary>Back to front: sorting layer, then order, then distance from the camera.</summary>
    internal static IEnumerable<Renderer> SortForDrawing(List<Renderer> items, Camera camera) =>
        items.OrderBy(r => LayerIndex(r.SortingLayerName))
            .ThenBy(r => r.SortingOrder)
            .ThenByDescending(r => camera.ToView(r.Transform.Position).Z);

    private static int LayerIndex(string name)
    {
        var i = SortingLayers.IndexOf(name);
        return i < 0 ? SortingLayers.IndexOf("Default") : i;
    }

    private static void DrawMesh(MeshRenderer r, Vector3 light, float ambient)
    {
        var mesh = r.Mesh!;
        var m = r.Transform.LocalToWorldMatrix;
        var color = r.Material.Color;
        var lit = r.Material.Shading == ShadingMode.Lit;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = Vector3.Transform(v[tris[i]], m);
            var b = Vector3.Transform(v[tris[i + 1]], m);
            var c = Vector3.Transform(v[tris[i + 2]], m);
            var shade = 1f;
            if (lit)
            {
                var n = Vector3.Cross(b - a, c - a);
                var len = n.Length();
                if (len > 1e-9f)
                    shade = ambient + (1f - ambient) * MathF.Max(0f, Vector3.Dot(n / len, -light));
            }
            var col = ToRl(new Color(color.R * shade, color.G * shade, color.B * shade, color.A));
            // Our triangles wind clockwise from the front; mirrored into Raylib's space that is a back face, so swap two corners.
            Rl.DrawTriangle3D(ToRl(a), ToRl(c), ToRl(b), col);
        }
    }

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite;
        if (sprite is null)
            return;
        var tex = GetTexture(sprite.Texture);
        var size = sprite.WorldSize;
        var pivot = sprite.Pivot;
        var m = r.Transform.LocalToWorldMatrix;
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var rect = sprite.Rect;
        float u0 = rect.X / sprite.Texture.Width, u1 = rect.XMax / sprite.Texture.Width;
        float v0 = rect.Y / sprite.Texture.Height, v1 = rect.YMax / sprite.Texture.Height;
        if (r.FlipX)
            (u0, u1) = (u1, u0);
        if (r.FlipY)
            (v0, v1) = (v1, v0);
        var (cr, cg, cb, ca) = r.Color.ToBytes();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        void V(float x, float y, float u, float vv)
        {
            var p = ToRl(Vector3.Transform(new Vector3(x, y, 0), m));
            Rlgl.TexCoord2f(u, vv);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        // Counter-clockwise as Raylib sees it after the mirror.
        V(x0, y1, u0, v0);
        V(x0, y0, u0, v1);
        V(x1, y0, u1, v1);
        V(x1, y1, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawWorldText(GameRuntime runtime, Camera camera, WorldText text)
    {
        if (string.IsNullOrEmpty(text.Text))
            return;
        var pos = text.Transform.Position;
        var screen = camera.WorldToScreenPoint(pos);
        if (screen.Z < camera.NearClip)
            return;
        var top = camera.WorldToScreenPoint(pos + camera.Transform.Up * text.Height);
        var px = MathF.Max(4f, Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(top.X, top.Y)));
        var font = text.Bold ? _fonts.Bold : _fonts.Regular;
        var measure = Rl.MeasureTextEx(font, text.Text, px, 0f);
        var ax = (int)text.Anchor % 3;
        var ay = (int)text.Anchor / 3;
        var origin = new Vector2(screen.X - measure.X * ax / 2f, runtime.Screen.Height - screen.Y - measure.Y * ay / 2f);
        Rl.DrawTextEx(font, text.Text, origin, px, 0f, ToRl(text.Color));
    }

    internal RlTexture GetTexture(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Revision != texture.Revision)
            {
                fixed (byte* p = texture.Pixels)
                    Rl.UpdateTexture(entry.Texture, p);
                _textures[texture] = (entry.Texture, texture.Revision);
            }
            return entry.Texture;
        }
        RlTexture uploaded;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        _textures[texture] = (uploaded, texture.Revision);
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values)
            Rl.UnloadTexture(tex);
        _textures.Clear();
        _fonts.Dispose();
    }
}
