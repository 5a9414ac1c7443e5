/*
 * Registers a scene builder under a fixed name; building the scene makes a camera and a tilted
 * cube that carries this component. The component then turns the cube each update and holds the
 * title overlay from enable to disable, so the text depends on the cube staying enabled.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Placeholder for the start scene until the application start-up exists: the game's name over a
/// slowly turning lit cube.
/// </summary>
public sealed class StartScenePlaceholder : Component
{
    public const string SceneName = "start";

    public static readonly Color Background = new(0.09f, 0.11f, 0.16f);
    public static readonly Color Accent = new(0.96f, 0.62f, 0.22f);

    private IDisposable? _overlay;

    public float DegreesPerSecond { get; set; } = 25f;

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(0f, 1.6f, -8f);
        // Aimed only after the position is set, since the view direction is worked out from it.
        camObject.Transform.LookAt(new Vector3(0f, -0.3f, 0f));
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 45f;
        cam.ClearColor = Background;

        var cube = new GameObject("Cube");
        cube.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        cube.Transform.Position = new Vector3(0f, -0.4f, 0f);
        cube.Transform.Rotation = Mathf.Euler(-20f, 30f, 0f);
        MeshRenderer.Create(cube, PrimitiveType.Cube, Accent);
        cube.AddComponent<StartScenePlaceholder>();
    }

    /// <summary>
    /// Keeps the returned handle, which OnDisable needs to dispose this registration; enabling
    /// again makes a new one.
    /// </summary>
    protected override void OnEnable() =>
        _overlay = Runtime.Rendering.AddOverlay(0, DrawTitle);

    protected override void OnDisable() => _overlay?.Dispose();

    protected override void Update()
    {
        // Scaled by frame time, so speed doesn't depend on frame rate: 25 degrees per second turns
        // fully in 14.4 seconds.
        var spin = Mathf.Euler(0f, DegreesPerSecond * Runtime.Clock.DeltaTime, 0f);
        // The step multiplies from the left, turning about the vertical axis outside the cube's
        // own tilt, so the tilt stays.
        Transform.Rotation = spin * Transform.Rotation;
    }

    private static void DrawTitle(IDraw2D draw)
    {
        var title = "Marrowick";
        var size = draw.Height * 0.075f;
        // Measured with the same size and flag as the draw below, or the centring would be off.
        var m = draw.MeasureText(title, size, true);
        draw.DrawText(title, new Vector2((draw.Width - m.X) / 2f, draw.Height * 0.78f), size, Color.White, true);
        var sub = "Мэрроуик · side-view shooter";
        var subSize = draw.Height * 0.026f;
        var ms = draw.MeasureText(sub, subSize);
        draw.DrawText(sub, new Vector2((draw.Width - ms.X) / 2f, draw.Height * 0.74f), subSize, new Color(0.75f, 0.8f, 0.9f));
    }
}
