using System.Numerics;
using Raylib_cs;
using static Duskwater.Engine.Backends.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine.Backends.Raylib;

internal sealed unsafe partial class RaylibRenderBackend : IImageBlit
{
    // The image each effect camera draws into before its effect; kept per camera at its current size.
    private readonly Dictionary<Camera, RenderTexture> _effectSources = [];

    private void DrawCameraThroughEffect(GameRuntime runtime, Camera camera, ICameraImageEffect effect, RenderTexture? target, int width, int height)
    {
        if (!_effectSources.TryGetValue(camera, out var source) || source.Width != width || source.Height != height || source.IsReleased)
        {
            source?.Release();
            source = new RenderTexture(camera.Name + " image", width, height);
            _effectSources[camera] = source;
        }
        Rl.BeginTextureMode(GetTarget(source));
        // Cleared to see-through when the camera keeps what is below: the effect decides what reaches it.
        Rl.ClearBackground(camera.ClearsColor ? ToRl(camera.ClearColor) : new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0));
        DrawScene(runtime, camera, flipped: true);
        Rl.EndTextureMode();
        try
        {
            effect.OnRenderImage(source, target, this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Camera image effect");
            Blit(source, target);
        }
        _targetSize = (width, height);
    }

    public void Blit(RenderTexture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var width = destination?.Width ?? _targetSize.Width;
        var height = destination?.Height ?? _targetSize.Height;
        var shader = material?.Shader is { } s ? GetShader(s) : null;
        var image = GetTexture(source.Texture);
        if (destination is not null)
        {
            Rl.BeginTextureMode(GetTarget(destination));
            Rl.ClearBackground(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0));
        }
        // Into an image the copy is exact; onto the screen it lies over what earlier cameras drew.
        var exact = destination is not null;
        Rlgl.DrawRenderBatchActive();
        if (exact)
            Rlgl.DisableColorBlend();
        if (shader is { } sh)
        {
            Rl.BeginShaderMode(sh);
            ApplyUniforms(sh, material!, width, height);
        }
        // Sources hold their rows from the top; into a render texture they go upside down, Raylib's way there.
        var from = new Rectangle(0, 0, source.Width, destination is null ? source.Height : -source.Height);
        Rl.DrawTexturePro(image, from, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, ToRl(Color.White));
        if (shader is not null)
            Rl.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if (exact)
            Rlgl.EnableColorBlend();
        if (destination is not null)
            Rl.EndTextureMode();
    }

    private void ReleaseEffectSources()
    {
        foreach (var camera in _effectSources.Keys.Where(c => c.IsDestroyed || c.ImageEffect is null).ToList())
        {
            _effectSources[camera].Release();
            _effectSources.Remove(camera);
        }
    }
}
