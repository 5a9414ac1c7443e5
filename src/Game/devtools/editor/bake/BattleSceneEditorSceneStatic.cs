using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The bake set-up: its camera (on the outline object) draws one canvas into a 1080 x 1920 image that
/// becomes a sprite. <see cref="BakeCanvas"/> keeps a routine that the level tools step with
/// <see cref="ExecuteCoroutine"/>, once per drawn frame: cameras draw at the end of a frame, so the
/// routine waits a step for each picture it asks for.
/// </summary>
/// <remarks>
/// Where nothing is drawn (headless) the routine does not wait for pictures and reads back blank images.
/// </remarks>
public sealed class BattleSceneEditorSceneStatic : Component
{
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;

    public Camera? CameraUi;

    public Camera? Camera3D;

    public SpriteOutlineFx? SpriteOutline;

    private IEnumerator? _bakeCoroutine;
    private RenderTexture? _frame;
    private int _drawsAsked = -1;
    private int _bakes;

    /// <summary>True while no bake runs: the outline object is inactive.</summary>
    public bool IsBaked => SpriteOutline is null || !SpriteOutline.GameObject.ActiveSelf;

    /// <summary>True while a kept bake routine has steps left.</summary>
    public bool IsBaking => _bakeCoroutine is not null;

    private Camera? BakeCamera => SpriteOutline is null ? null : SpriteOutline.Camera ?? SpriteOutline.GetComponent<Camera>();

    /// <summary>
    /// Starts baking what the camera sees into a sprite handed to <paramref name="end"/>, outlined or
    /// not; a bake still running is dropped. Nothing happens until <see cref="ExecuteCoroutine"/>.
    /// </summary>
    public void BakeCanvas(Action<Sprite> end, bool withOutline)
    {
        ArgumentNullException.ThrowIfNull(end);
        if (SpriteOutline is null)
            throw new InvalidOperationException("The bake set-up has no outline object.");
        SpriteOutline.GameObject.SetActive(true);
        var outline = SpriteOutline.GameObject;
        var bake = ++_bakes;
        // An end action may start the next bake; that one keeps the outline object.
        end += _ =>
        {
            if (bake == _bakes)
                outline.SetActive(false);
        };
        EndRender();
        _bakeCoroutine = BakeCoroutine(end, withOutline);
    }

    /// <summary>Advances the kept routine by one step, when there is one; a routine that throws is dropped.</summary>
    public void ExecuteCoroutine()
    {
        var routine = _bakeCoroutine;
        if (routine is null)
            return;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch
        {
            // A failed bake is over: it is not stepped again.
            if (ReferenceEquals(routine, _bakeCoroutine))
                _bakeCoroutine = null;
            EndRender();
            throw;
        }
        if (!more && ReferenceEquals(routine, _bakeCoroutine))
            _bakeCoroutine = null;
    }

    /// <summary>Asks the camera for one more picture, drawn at the end of this frame.</summary>
    public void Render()
    {
        if (BakeCamera is { } camera)
            _drawsAsked = camera.DrawCount;
    }

    /// <summary>Points the camera at a fresh 1080 x 1920 image and asks for a picture of it.</summary>
    public void RenderFrame()
    {
        if (BakeCamera is not { } camera)
            return;
        _frame?.Release();
        _frame = new RenderTexture("canvas", CanvasWidth, CanvasHeight);
        camera.TargetTexture = _frame;
        Render();
    }

    /// <summary>The camera draws to the screen again; the bake's image is let go.</summary>
    public void EndRender()
    {
        if (BakeCamera is { } camera && camera.TargetTexture == _frame)
            camera.TargetTexture = null;
        _frame?.Release();
        _frame = null;
    }

    /// <summary>True once the picture asked for by <see cref="Render"/> is drawn, or at once where nothing draws.</summary>
    private bool Rendered() => !Runtime.Renderer.IsVisible || BakeCamera is not { } camera || camera.DrawCount > _drawsAsked;

    private IEnumerator BakeCoroutine(Action<Sprite> end, bool withOutline)
    {
        var camera = BakeCamera;
        // A camera that cannot draw would keep the bake waiting for ever.
        if (camera is not { IsActiveAndEnabled: true })
            throw new InvalidOperationException("The bake camera is missing or not active: nothing can be baked.");
        var outline = SpriteOutline!;
        if (withOutline)
        {
            // The outline needs the pieces on a clear image.
            camera.ClearsColor = false;
            outline.Enabled = true;
            outline.SetRenderIndex(0);
            outline.Setup();
            yield return null;
            while (outline.RenderIndex <= 0 && Runtime.Renderer.IsVisible)
            {
                Render();
                yield return null;
            }
        }
        else
        {
            camera.ClearsColor = true;
            outline.Enabled = false;
        }
        RenderFrame();
        while (!Rendered())
            yield return null;
        var texture = _frame!.RenderTextureToTexture2D(Runtime);
        var sprite = texture.Texture2DToSprite();
        EndRender();
        _bakeCoroutine = null;
        end(sprite);
    }
}
