using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Looks along its object's forward (+z) with y up. Screen points are pixels from the bottom-left;
/// their z is the distance along the view direction. Viewport points run 0..1.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.1f, 0.12f, 0.16f);

    /// <summary>False: draw over what earlier cameras drew (only depth is cleared).</summary>
    public bool ClearsColor { get; set; } = true;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Bit per layer; objects on a layer whose bit is clear are not drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Size of the area drawn to, in pixels: the screen, or the target texture when set.</summary>
    public Vector2 PixelSize => TargetSize ?? new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>When set, the camera draws into this image instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// The size of <see cref="TargetTexture"/>, or null when drawing to the screen. Setting a size gives the
    /// camera a new target of that size (releasing one made this way before); null draws to the screen again.
    /// </summary>
    public Vector2? TargetSize
    {
        get => TargetTexture?.Size;
        set
        {
            if (value == TargetTexture?.Size)
                return;
            TargetTexture?.Release();
            TargetTexture = value is { } size ? new RenderTexture(Name + " target", Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y)) : null;
        }
    }

    /// <summary>
    /// A full-screen pass: when set with a <see cref="Material.Shader"/>, the camera's image is drawn to its
    /// target through that shader (texture0 is the image) with the material's values.
    /// </summary>
    public Material? PostPassMaterial { get; set; }

    /// <summary>
    /// When set and enabled, takes the camera's image each time it draws, in place of
    /// <see cref="PostPassMaterial"/>; the camera draws into an image of its own that the effect copies on.
    /// </summary>
    public ICameraImageEffect? ImageEffect { get; set; }

    /// <summary>How many times a backend has drawn this camera; stays 0 where nothing is drawn (headless).</summary>
    public int DrawCount { get; internal set; }

    public float Aspect => PixelSize.Y <= 0 ? 1f : PixelSize.X / PixelSize.Y;

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = ToView(world);
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * Aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            var t = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            var z = MathF.Abs(v.Z) < Mathf.Epsilon ? Mathf.Epsilon : v.Z;
            nx = v.X / (z * t * Aspect);
            ny = v.Y / (z * t);
        }
        return new Vector3((nx + 1f) / 2f, (ny + 1f) / 2f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = viewport.X * 2f - 1f;
        var ny = viewport.Y * 2f - 1f;
        Vector3 v;
        if (Orthographic)
        {
            v = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            v = new Vector3(nx * viewport.Z * t * Aspect, ny * viewport.Z * t, viewport.Z);
        }
        return Transform.Position + Vector3.Transform(v, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(vp.X * size.X, vp.Y * size.Y, vp.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        return ViewportToWorldPoint(new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var size = PixelSize;
        return new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var size = PixelSize;
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    /// <summary>A ray from the near plane through a screen point: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClip + 1f));
        return (near, Vector3.Normalize(far - near));
    }

    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport) =>
        ScreenPointToRay(new Vector2(viewport.X * PixelSize.X, viewport.Y * PixelSize.Y));

    /// <summary>World units covered by one pixel at a distance along the view direction.</summary>
    public float WorldUnitsPerPixel(float distance)
    {
        var height = MathF.Max(1f, PixelSize.Y);
        if (Orthographic)
            return OrthographicSize * 2f / height;
        return 2f * MathF.Max(distance, NearClip) * MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f) / height;
    }

    /// <summary>The world-to-view transform (no scale): view space has x right, y up, z forward.</summary>
    public Vector3 ToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main(GameRuntime runtime)
    {
        var cams = runtime.Rendering.Cameras;
        return cams.FirstOrDefault(c => c.CompareTag("MainCamera")) ?? cams.FirstOrDefault();
    }

    protected override void OnEnable() => Runtime.Rendering.Add(this);

    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
