using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The home screen's equipment page: the player figure in what the profile wears, drawn by its own
/// camera into a picture on the page. The equipment issue fills the rest of the page with the items;
/// until then it shows the page's name and "coming soon" under the figure.
/// </summary>
public sealed class WindowHomeInventory : WindowHomeContent
{
    /// <summary>Where the figure stands, far from everything the scene cameras see.</summary>
    public static readonly Vector3 FigurePlace = new(1000f, 0f, 0f);

    private const int FigureWidth = 420;
    private const int FigureHeight = 600;

    private RawImage _figureImage = null!;
    private Camera? _figureCamera;
    private RenderTexture? _figureTexture;

    public PlayerModel? Figure { get; private set; }

    protected override void OnAwake()
    {
        Figure = PlayerModelTemplates.BuildFigure(Runtime, null, FigurePlace);
        Runtime.Scenes.KeepAcrossLoads(Figure.GameObject);
        var eye = new GameObject(Runtime, "FigureCamera", Figure.Transform);
        eye.Transform.LocalPosition = new Vector3(0.05f, 1.25f, -10f);
        _figureCamera = eye.AddComponent<Camera>();
        _figureCamera.OrthographicSize = 1.5f;
        _figureCamera.CullingMask = 1 << PlayerModelTemplates.FigureLayer;
        _figureCamera.ClearColor = new Color(0.1f, 0.12f, 0.19f);
        _figureTexture = new RenderTexture("player figure", FigureWidth, FigureHeight);
        _figureCamera.TargetTexture = _figureTexture;
        _figureImage.Texture = _figureTexture.Texture;
        _figureCamera.Enabled = GameObject.ActiveInHierarchy;
    }

    protected override void OnShow()
    {
        if (_figureCamera is { Enabled: false } camera)
            camera.Enabled = true;
    }

    protected override void OnHide()
    {
        if (_figureCamera is not null)
            _figureCamera.Enabled = false;
    }

    protected override void OnDestroyObject()
    {
        if (Figure is { } figure && IsAlive(figure))
            Runtime.Destroy(figure.GameObject);
        _figureTexture?.Release();
        _figureTexture = null;
    }

    internal override void BuildLayout()
    {
        var frame = HomeLook.Card(Transform, "Figure", new Vector2(FigureWidth + 24f, FigureHeight + 24f), new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), WindowLook.Panel);
        _figureImage = HomeLook.Place(frame.Transform, "Picture", new Vector2(FigureWidth, FigureHeight), new Vector2(0.5f, 0.5f), Vector2.Zero).GameObject.AddComponent<RawImage>();
        _figureImage.RaycastTarget = false;
        var title = HomeLook.Label(Transform, "Title", new Vector2(1000f, 100f), new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText("window_home_tab_equipment", "", "");
        var soon = HomeLook.Label(Transform, "ComingSoon", new Vector2(1000f, 70f), new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), WindowLook.BodySize, WindowLook.Muted, bold: false);
        soon.GameObject.AddComponent<TextUiLocalizer>().SetText(HomeLook.ComingSoonKey, "", "");
    }
}
