/*
 * Holds the GPU side of render textures, the post-pass buffer and post shaders, each created on
 * first use and cached. Render calls ReleaseTargets before any camera draws, then DrawCamera takes
 * its target or the post buffer, clears it and, for a post pass, gets the shader and applies its
 * uniforms. DisposeTargets unloads the render textures, buffer and shaders when the backend is
 * disposed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Duskwater.Engine.Backends.Raylib;

internal sealed unsafe partial class RaylibRenderBackend
{
    private const uint GlDepthBufferBit = 0x100;

    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = [];
    private readonly Dictionary<Shader, RlShader?> _shaders = [];
    private readonly Dictionary<(uint Shader, string Name), int> _uniforms = [];
    private RenderTexture2D? _postBuffer;
    private bool _depthClearMissing;

    /// <summary>
    /// Copies the target's image from the GPU into a new texture. A target that is released, or
    /// that has no GPU image yet, gives the new texture without any copied pixels. Rows need no
    /// flipping, since cameras already draw into targets with a flipped projection.
    /// </summary>
    public Texture2D ReadPixels(RenderTexture target)
    {
        var result = new Texture2D(target.Name, target.Width, target.Height);
        if (target.IsReleased || !_targets.TryGetValue(target, out var rt))
            return result;
        var image = Rl.LoadImageFromTexture(rt.Texture);
        try
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var count = Math.Min(result.Pixels.Length, image.Width * image.Height * 4);
            Marshal.Copy((IntPtr)image.Data, result.Pixels, 0, count);
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // unloaded even if the copy throws.
            Rl.UnloadImage(image);
        }
        result.MarkChanged();
        return result;
    }

    private RenderTexture2D GetTarget(RenderTexture target)
    {
        if (_targets.TryGetValue(target, out var rt))
            return rt;
        rt = Rl.LoadRenderTexture(target.Width, target.Height);
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[target] = rt;
        return rt;
    }

    /// <summary>The image a camera with a post pass draws into before the pass, kept at the largest size asked for.</summary>
    private RenderTexture2D PostBuffer(int width, int height)
    {
        // Reuse needs an exact match; any other size, smaller or larger, unloads the buffer and
        // loads a new one, so an earlier returned handle must not be kept. DrawCamera relies on
        // the match when it copies the full width and height.
        if (_postBuffer is { } b && b.Texture.Width == width && b.Texture.Height == height)
            return b;
        if (_postBuffer is { } old)
            Rl.UnloadRenderTexture(old);
        var fresh = Rl.LoadRenderTexture(width, height);
        _postBuffer = fresh;
        return fresh;
    }

    private void ReleaseTargets()
    {
        // The keys are collected into a list first, so entries are not removed while the query is
        // still reading the dictionary.
        foreach (var target in _targets.Keys.Where(t => t.IsReleased).ToList())
        {
            Rl.UnloadRenderTexture(_targets[target]);
            _targets.Remove(target);
        }
    }

    private void DisposeTargets()
    {
        foreach (var rt in _targets.Values)
            Rl.UnloadRenderTexture(rt);
        _targets.Clear();
        if (_postBuffer is { } b)
            Rl.UnloadRenderTexture(b);
        _postBuffer = null;
        foreach (var s in _shaders.Values)
            if (s is { } shader)
                Rl.UnloadShader(shader);
        _shaders.Clear();
    }

    /// <summary>The compiled shader, or null (reported once) when it does not compile.</summary>
    private RlShader? GetShader(Shader shader)
    {
        // A cached null counts as found, so a shader that failed is neither compiled nor reported
        // again; DrawCamera then draws that camera without its post pass.
        if (_shaders.TryGetValue(shader, out var cached))
            return cached;
        RlShader? compiled = Rl.LoadShaderFromMemory(null!, shader.FragmentSource);
        // Raylib can hand back its default shader when compilation fails, which passes as valid,
        // so the id is compared too.
        if (!Rl.IsShaderValid(compiled.Value) || compiled.Value.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader \"{shader.Name}\" does not compile; it is left out.");
            compiled = null;
        }
        _shaders[shader] = compiled;
        return compiled;
    }

    private void ApplyUniforms(RlShader shader, Material material, int width, int height)
    {
        var resolution = new Vector2(width, height);
        SetUniform(shader, "resolution", &resolution, ShaderUniformDataType.Vec2);
        var time = (float)_time;
        SetUniform(shader, "time", &time, ShaderUniformDataType.Float);
        // Material values are set last, so a float named "time" replaces the clock's value. A
        // scalar is read from the X component.
        foreach (var (name, value) in material.ShaderValues)
        {
            var v = value.Value;
            if (value.IsVector)
                SetUniform(shader, name, &v, ShaderUniformDataType.Vec4);
            else
                SetUniform(shader, name, &v.X, ShaderUniformDataType.Float);
        }
    }

    private void SetUniform(RlShader shader, string name, void* value, ShaderUniformDataType type)
    {
        // A name the shader does not use yields -1, which is cached as well, so the lookup is not
        // repeated and the value is skipped.
        if (!_uniforms.TryGetValue((shader.Id, name), out var loc))
            _uniforms[(shader.Id, name)] = loc = Rl.GetShaderLocation(shader, name);
        if (loc >= 0)
            Rl.SetShaderValue(shader, loc, value, type);
    }

    /// <summary>Clears only depth, for cameras drawing over what earlier cameras drew; Raylib clears both or nothing.</summary>
    private void ClearDepth()
    {
        // Queued draws must go out first, or they would be drawn after the clear and tested
        // against emptied depth. The clear acts on the bound framebuffer and only while depth
        // writes are on, which DrawScene restores at its end.
        Rlgl.DrawRenderBatchActive();
        try
        {
            GlClear(GlDepthBufferBit);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            if (!_depthClearMissing)
                Log.Error($"Depth cannot be cleared between cameras ({ex.Message}); later cameras draw against the earlier ones' depth.");
            _depthClearMissing = true;
        }
    }

    /// <summary>
    /// Imports are resolved on their first call, so only the library of the running platform is
    /// looked up; a failure surfaces here and is caught in ClearDepth.
    /// </summary>
    private static void GlClear(uint mask)
    {
        if (OperatingSystem.IsWindows())
            GlClearWindows(mask);
        else if (OperatingSystem.IsMacOS())
            GlClearMac(mask);
        else
            GlClearLinux(mask);
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClearLinux(uint mask);

    [DllImport("opengl32.dll", EntryPoint = "glClear")]
    private static extern void GlClearWindows(uint mask);

    [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glClear")]
    private static extern void GlClearMac(uint mask);
}
