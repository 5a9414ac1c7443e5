/*
 * Builds a small 3D scene in code, with no scene document behind it. Register hands the scene list
 * a factory, and Build then makes the camera, the figures, the controller and its row of buttons.
 * Figure assembles each figure from cubes made by Part and gives it an outline and an idle clip.
 * The controller gets no references to the figures: it searches the runtime for them in its Start,
 * so they must exist by then.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The developer test scene: three animated cutout figures, each with an outline and a "Modules" part,
/// and the four switches of <see cref="DevtestSceneController"/> along the bottom.
/// </summary>
public static class DevtestScene
{
    public const string SceneName = "devtest";

    /// <summary>
    /// Used as clip name, state name and argument to Play; the last two must match for the state to
    /// be found.
    /// </summary>
    private const string IdleState = "Idle";

    private static readonly Color _backdrop = new(0.11f, 0.13f, 0.17f);
    /// <summary>
    /// The length of this array sets how many figures Build makes.
    /// </summary>
    private static readonly Color[] _bodyColors = [new(0.86f, 0.42f, 0.25f), new(0.3f, 0.62f, 0.9f), new(0.45f, 0.78f, 0.36f)];
    private static readonly Color _moduleColor = new(0.95f, 0.8f, 0.25f);
    private static readonly Color _switchColor = new(0.24f, 0.3f, 0.4f);

    /// <summary>Registers the scene; only debug builds have it.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Registering creates no objects; Build runs only when the factory is invoked.
        if (FileDataHelper.IsDebug(runtime.App))
            runtime.Scenes.Register(SceneName, _ => Build(runtime));
    }

    public static DevtestSceneController Build(GameRuntime runtime)
    {
        var cameraObject = new GameObject(runtime, "Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 1.5f, -14f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.5f;
        camera.ClearColor = _backdrop;
        cameraObject.AddComponent<TestCameraController>().camera = camera;
        cameraObject.AddComponent<SceneViewMouse>();

        // Subtracting 1 centres three figures on x = 0, at -1.8, 0 and 1.8; another count of
        // colours needs another offset. The phases 0, 0.3 and 0.6 keep the figures from moving in
        // step.
        for (var i = 0; i < _bodyColors.Length; i++)
            Figure(runtime, "Figure" + i, new Vector3((i - 1) * 1.8f, 0f, 0f), _bodyColors[i], i * 0.3f);

        var root = new GameObject(runtime, "DevtestSceneController");
        var controller = root.AddComponent<DevtestSceneController>();
        var canvasObject = new GameObject(runtime, "Canvas", root.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        // Each row's name serves as both the button's object name and its label.
        var rows = new (string Name, Action Click)[]
        {
            ("Outline", controller.OnClickOutline),
            ("Render", controller.OnClickRender),
            ("Module", controller.OnClickModule),
            ("Animator", controller.OnClickAnimator),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // With four buttons, i - 1.5 centres the row: x is -390, -130, 130 and 390, leaving 20
            // between buttons 240 wide. A fifth row would need i - 2.
            var button = HomeLook.Button(canvasObject.Transform, rows[i].Name, new Vector2(240f, 110f), new Vector2(0.5f, 0f),
                new Vector2((i - 1.5f) * 260f, 120f), _switchColor, rows[i].Click);
            var label = WindowLook.Stretched(button.GameObject.Transform, "Text").GameObject.AddComponent<UiText>();
            label.FontSize = 34f;
            label.FontStyle = FontStyle.Bold;
            label.Color = Color.White;
            // The label is stretched over its button, so it must not take the pointer hits meant
            // for the button.
            label.RaycastTarget = false;
            label.Text = rows[i].Name;
            label.Alignment = TextAnchor.MiddleCenter;
        }
        return controller;
    }

    /// <summary>A cutout figure of cubes that sways on a looping idle.</summary>
    private static void Figure(GameRuntime runtime, string name, Vector3 position, Color color, float phase)
    {
        var root = new GameObject(runtime, name);
        root.Transform.Position = position;
        var body = Part(root.Transform, "Body", new Vector3(0f, 1.4f, 0f), new Vector3(1f, 1.2f, 0.6f), color);
        Part(root.Transform, "Head", new Vector3(0f, 2.4f, 0f), new Vector3(0.7f, 0.7f, 0.6f), color);
        Part(root.Transform, "Legs", new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.5f), Color.Lerp(color, Color.Black, 0.4f));
        // The controller finds this group by its exact name, hence the shared constant. It stays
        // at the root's origin, so the pack's position reads as if set on the figure itself.
        var modules = new GameObject(runtime, DevtestSceneController.ModulesName, root.Transform);
        Part(modules.Transform, "Pack", new Vector3(-0.6f, 1.5f, 0.2f), new Vector3(0.3f, 0.7f, 0.4f), _moduleColor);
        var outline = root.AddComponent<MeshOutline>();
        outline.Color = Color.White;
        outline.Width = 3f;
        _ = body;

        // Tracks address parts by object name, and their first and last keys repeat the positions
        // set above, so the loop closes without a jump. Halfway, at 0.6, the body is 0.15 higher
        // and the head 0.2; legs and pack have no track and stay still.
        var clip = new AnimationClip(IdleState, 1.2f, loop: true)
            .AddPosition("Body", (0f, new Vector3(0f, 1.4f, 0f)), (0.6f, new Vector3(0f, 1.55f, 0f)), (1.2f, new Vector3(0f, 1.4f, 0f)))
            .AddPosition("Head", (0f, new Vector3(0f, 2.4f, 0f)), (0.6f, new Vector3(0f, 2.6f, 0f)), (1.2f, new Vector3(0f, 2.4f, 0f)));
        var controller = new AnimatorController(name);
        controller.AddLayer("Base").AddState(IdleState, clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Play(IdleState, 0, phase);
    }

    /// <summary>
    /// Position and scale are relative to the parent, whose runtime the new cube also joins.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(parent.GameObject.Runtime, name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        MeshRenderer.Create(go, PrimitiveType.Cube, color);
        return go;
    }
}
