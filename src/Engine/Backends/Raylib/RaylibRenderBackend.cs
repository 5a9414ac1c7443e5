using System.Numerics;
using Raylib_cs;
using static Duskwater.Engine.Backends.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Duskwater.Engine.Backends.Raylib;

/// <summary>
/// Draws with Raylib into the window. Cameras drawing into render textures go first, then the screen's
/// cameras by depth; each draws the opaque meshes (with their outlines), then the sorted items (sprites,
/// lines, trails, particles, world text and transparent meshes) back to front, then its post pass. The 2D
/// overlays and the UI come last. Needs a window.
/// </summary>
/// <remarks>
/// Render textures hold their image the right way up (rows from the top, like a loaded image): cameras
/// drawing into one flip their projection, so the texture can be drawn and read like any other.
/// </remarks>
internal sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Dictionary<Texture2D, (RlTexture Texture, int Revision)> _textures = [];
    private readonly RaylibFonts _fonts;
    private readonly Draw2D _draw2D;
    private string? _screenshotPath;
    private double _time;
    private (int Width, int Height) _targetSize;

    public RaylibRenderBackend(string contentRoot)
    {
        _fonts = new RaylibFonts(Path.Combine(contentRoot, "Fonts"));
        _draw2D = new Draw2D(this);
    }

    public bool IsVisible => true;

    public bool RequestScreenshot(string path)
    {
        _screenshotPath = Path.GetFullPath(path);
        return true;
    }

    /// <summary>Why the last requested screenshot was not written; null when it was, or none was asked for.</summary>
    public string? ScreenshotFailure { get; private set; }

    public void Render(GameRuntime runtime)
    {
        _time = runtime.Clock.Time;
        ReleaseIdleMeshes();
        ReleaseEffectSources();
        ReleaseTargets();
        var cameras = runtime.Rendering.OrderedCameras();
        // Off-screen cameras first, so what the screen shows of their images is from this frame.
        foreach (var camera in cameras)
            if (camera.TargetTexture is { IsReleased: false } target)
                DrawCamera(runtime, camera, target);

        Rl.BeginDrawing();
        Camera? firstOnScreen = null;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is null)
            {
                firstOnScreen = camera;
                break;
            }
        }
        if (firstOnScreen is not { ClearsColor: true })
            Rl.ClearBackground(ToRl(new Color(0.08f, 0.09f, 0.12f)));
        foreach (var camera in cameras)
            if (camera.TargetTexture is null)
                DrawCamera(runtime, camera, null);
        _draw2D.Begin(runtime.Screen.Width, runtime.Screen.Height);
        foreach (var overlay in runtime.Rendering.OrderedOverlays())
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
            ScreenshotFailure = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (!Rl.ExportImage(image, path))
                    ScreenshotFailure = $"the screenshot could not be written to \"{path}\"";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ScreenshotFailure = $"the screenshot could not be written to \"{path}\": {ex.Message}";
            }
            Rl.UnloadImage(image);
        }
        Rl.EndDrawing();
    }

    /// <summary>One camera into the screen (<paramref name="target"/> null) or a render texture, through its post pass if any.</summary>
    private void DrawCamera(GameRuntime runtime, Camera camera, RenderTexture? target)
    {
        camera.DrawCount++;
        var width = target?.Width ?? runtime.Screen.Width;
        var height = target?.Height ?? runtime.Screen.Height;
        _targetSize = (width, height);
        if (camera.ImageEffect is { IsActiveAndEnabled: true } effect)
        {
            DrawCameraThroughEffect(runtime, camera, effect, target, width, height);
            return;
        }
        var post = camera.PostPassMaterial is { Shader: { } s } m ? (Material: m, Shader: GetShader(s)) : default;
        var hasPost = post.Shader is not null;
        if (hasPost)
            Rl.BeginTextureMode(PostBuffer(width, height));
        else if (target is not null)
            Rl.BeginTextureMode(GetTarget(target));

        if (camera.ClearsColor)
            Rl.ClearBackground(ToRl(camera.ClearColor));
        else if (hasPost)
            Rl.ClearBackground(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0));
        else
            ClearDepth();
        DrawScene(runtime, camera, flipped: hasPost || target is not null);

        if (hasPost || target is not null)
            Rl.EndTextureMode();
        if (!hasPost)
            return;
        if (target is not null)
            Rl.BeginTextureMode(GetTarget(target));
        var shader = post.Shader!.Value;
        Rl.BeginShaderMode(shader);
        ApplyUniforms(shader, post.Material, width, height);
        var image = _postBuffer!.Value.Texture;
        // The buffer is the right way up; into a render texture it goes upside down, Raylib's way there.
        var source = new Rectangle(0, 0, width, target is null ? height : -height);
        Rl.DrawTexturePro(image, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, ToRl(Color.White));
        Rl.EndShaderMode();
        if (target is not null)
            Rl.EndTextureMode();
    }

    private void DrawScene(GameRuntime runtime, Camera camera, bool flipped)
    {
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
        var rendering = runtime.Rendering;
        var light = Vector3.Normalize(rendering.LightDirection);
        var ambient = rendering.Ambient;

        // The projection reads the clip planes when it is set up.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Rl.BeginMode3D(rlCam);
        if (flipped)
        {
            // Drawn upside down into a texture so that its rows run from the top; the flip turns faces around.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(1f, -1f, 1f);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetCullFace(CullFront);
        }

        var outlines = rendering.OutlineMap();
        var renderers = rendering.Renderers;
        // Outlines first, all with culling off; the meshes then cover their middles.
        if (outlines.Count > 0)
        {
            SetCulling(false);
            foreach (var (mr, outline) in outlines)
                if (!mr.IsSorted && camera.SeesLayer(mr.GameObject.Layer) && mr.IsActiveAndEnabled)
                    DrawOpaqueOutline(mr, camera, outline);
            SetCulling(true);
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is MeshRenderer { IsSorted: false } mr && camera.SeesLayer(r.GameObject.Layer) && r.IsActiveAndEnabled)
                DrawMeshRenderer(mr, camera, light, ambient, null, sorted: false);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetCulling(false);
        foreach (var r in rendering.SortedInto(camera))
        {
            if (!r.IsActiveAndEnabled)
                continue;
            switch (r)
            {
                case MeshRenderer mr:
                    outlines.TryGetValue(mr, out var outline);
                    DrawMeshRenderer(mr, camera, light, ambient, outline, sorted: true);
                    break;
                case SpriteRenderer sr:
                    DrawSprite(sr);
                    break;
                case LineRenderer lr:
                    DrawRibbon(lr.BuildRibbon(camera));
                    break;
                case TrailRenderer tr:
                    DrawRibbon(tr.SharedRibbon(camera));
                    break;
                case ParticleSystem ps:
                    DrawParticles(ps, camera);
                    break;
                case WorldText text:
                    DrawWorldText(text);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetCulling(true);
        if (flipped)
            Rlgl.SetCullFace(CullBack);
        Rl.EndMode3D();
    }

    private bool _culling = true;

    /// <summary>Turns back-face culling on or off, flushing what was drawn under the old setting.</summary>
    private void SetCulling(bool on)
    {
        if (_culling == on)
            return;
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.EnableBackfaceCulling();
        else
            Rlgl.DisableBackfaceCulling();
        _culling = on;
    }

    internal RlTexture GetTexture(Texture2D texture)
    {
        if (texture.RenderTarget is { } target)
            return GetTarget(target).Texture;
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
        DisposeTargets();
        DisposeGpuMeshes();
        _fonts.Dispose();
    }
}
