using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    /// <summary>
    /// A world position as a point of a canvas rectangle measured from its lower-left corner: the
    /// camera's viewport point scaled by the rectangle's size. Places health bars and damage numbers.
    /// </summary>
    public static Vector2 WorldToCanvasPosition(this RectTransform canvas, Camera camera, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(camera);
        var viewport = camera.WorldToViewportPoint(position);
        var size = canvas.Rect;
        return new Vector2(viewport.X * size.Width, viewport.Y * size.Height);
    }

    /// <summary>
    /// The point of the canvas's plane that the main camera shows at the same screen point as the
    /// world position, in world space; the zero vector when the scene has no main camera.
    /// </summary>
    public static Vector3 WorldToUISpace(Canvas canvas, Vector3 worldPos)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return WorldToUISpace(canvas, Camera.Main(canvas.Runtime), worldPos);
    }

    /// <summary><see cref="WorldToUISpace(Canvas, Vector3)"/> through a camera the caller keeps; the zero vector without one.</summary>
    public static Vector3 WorldToUISpace(Canvas canvas, Camera? main, Vector3 worldPos)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (main is null)
            return Vector3.Zero;
        var screen = main.WorldToScreenPoint(worldPos);
        var rect = canvas.RectTransform;
        if (!rect.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local))
            return Vector3.Zero;
        return LocalToWorld(rect, local);
    }

    /// <summary>Sets the graphic's colour from an HTML colour text.</summary>
    public static void SetColor(this Graphic graphic, string colorText)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Color = GetHexColor(colorText);
    }

    /// <summary>
    /// How many of the rectangle's four world corners the camera shows on screen (left and bottom
    /// edges included, right and top excluded). Without a camera the corners are read as screen pixels,
    /// as on an overlay canvas.
    /// </summary>
    public static int CountCornersVisibleFrom(this RectTransform rectTransform, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        var screen = rectTransform.Runtime.Screen;
        var count = 0;
        foreach (var corner in rectTransform.GetWorldCorners())
        {
            var point = camera is null ? corner : camera.WorldToScreenPoint(corner);
            if (point.X >= 0f && point.X < screen.Width && point.Y >= 0f && point.Y < screen.Height)
                count++;
        }
        return count;
    }

    public static bool IsFullyVisibleFrom(this RectTransform rectTransform, Camera? camera) => rectTransform.CountCornersVisibleFrom(camera) == 4;

    public static bool IsVisibleFrom(this RectTransform rectTransform, Camera? camera) => rectTransform.CountCornersVisibleFrom(camera) > 0;

    // Local rectangle coordinates to world space through the rectangle's own corners (the mapping is affine).
    private static Vector3 LocalToWorld(RectTransform rect, Vector2 local)
    {
        var r = rect.Rect;
        // On the stack: battle texts place themselves through this every frame.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var u = r.Width == 0f ? 0f : (local.X - r.X) / r.Width;
        var v = r.Height == 0f ? 0f : (local.Y - r.Y) / r.Height;
        return corners[0] + u * (corners[3] - corners[0]) + v * (corners[1] - corners[0]);
    }
}
