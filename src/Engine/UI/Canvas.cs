using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// The root of a UI tree. Root canvases (those with no canvas above them) are drawn after all
/// cameras, overlay canvases above camera canvases and each group in ascending
/// <see cref="SortingOrder"/>; input goes to the topmost. A canvas below another canvas is part
/// of that canvas's tree. The canvas sets its own rect transform to fill the screen (or its camera's
/// view) at the size its <see cref="CanvasScaler"/> gives.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera canvas; while it is unset or gone the canvas acts as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera at which a camera canvas is placed.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder { get; set; }

    /// <summary>Canvas units per screen pixel inverted: a scale factor of 2 draws each canvas unit as 2 pixels.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                    root = c;
            return root;
        }
    }

    /// <summary>The camera whose view a camera canvas fills, or null when the canvas acts as an overlay.</summary>
    public Camera? EffectiveCamera =>
        RenderMode == CanvasRenderMode.ScreenSpaceCamera && IsAlive(WorldCamera) && WorldCamera.IsActiveAndEnabled ? WorldCamera : null;

    /// <summary>Pixels the canvas covers: the screen, or the camera's target.</summary>
    public Vector2 PixelSize => EffectiveCamera?.PixelSize ?? new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var root = RootCanvas;
        var camera = root.EffectiveCamera;
        if (camera is null)
            return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A ray into the canvas's world through a screen point: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var camera = RootCanvas.EffectiveCamera;
        if (camera is null)
            return (new Vector3(screen, -100_000f), Vector3.UnitZ);
        return camera.ScreenPointToRay(screen);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Runtime.Ui.Register(this);

    protected override void OnDisable() => Runtime.Ui.Unregister(this);

    /// <summary>Fits a root canvas to its screen or camera. Called by the UI pass each frame.</summary>
    internal void Place()
    {
        var rt = RectTransform;
        if (!IsRootCanvas)
        {
            rt.SetCanvasSize(null);
            return;
        }
        var pixels = PixelSize;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
            ScaleFactor = scaler.ComputeScaleFactor(pixels);
        var size = pixels / _scaleFactor;
        var camera = EffectiveCamera;
        Vector3 position;
        Quaternion rotation;
        float worldPerPixel;
        if (camera is null)
        {
            position = new Vector3(pixels / 2f, 0f);
            rotation = Quaternion.Identity;
            worldPerPixel = 1f;
        }
        else
        {
            var ct = camera.Transform;
            position = ct.Position + ct.Forward * PlaneDistance;
            rotation = ct.Rotation;
            var viewHeight = camera.Orthographic
                ? camera.OrthographicSize * 2f
                : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad / 2f);
            worldPerPixel = pixels.Y > 0f ? viewHeight / pixels.Y : 1f;
        }
        rt.SetCanvasSize(size);
        var t = Transform;
        var scale = worldPerPixel * _scaleFactor;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(scale, parentScale.Z));
        // Only write what changed: every write re-touches the whole tree below.
        if (Vector3.DistanceSquared(t.LocalScale, localScale) > 1e-12f)
            t.LocalScale = localScale;
        if (MathF.Abs(Quaternion.Dot(t.Rotation, rotation)) < 0.999999f)
            t.Rotation = rotation;
        if (Vector3.DistanceSquared(t.Position, position) > 1e-8f)
            t.Position = position;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < Mathf.Epsilon ? a : a / b;
}
