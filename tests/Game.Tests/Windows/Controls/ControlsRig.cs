using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Windows.Controls;

/// <summary>
/// A headless runtime with one overlay canvas (one canvas unit per pixel on the 540 by 960 screen),
/// builders of the controls' usual trees and a pointer that presses, moves and lifts a frame at a time.
/// </summary>
internal sealed class ControlsRig : IDisposable
{
    public const float PageWidth = 540f;

    private Vector2 _pointer;

    public ControlsRig()
    {
        Test = new TestRuntime();
        var root = new GameObject(Runtime, "Canvas");
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        Root = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        Test.Step();
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public RectTransform Root { get; }

    public static Vector2 Centre => new(270f, 480f);

    /// <summary>A rectangle under a parent, with an image that takes touches.</summary>
    public RectTransform Box(Transform parent, string name, Vector2 size, bool touchable = true)
    {
        var rt = new GameObject(Runtime, name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.RaycastTarget = touchable;
        return rt;
    }

    /// <summary>A full-screen paging view with <paramref name="count"/> screen-wide pages, initialised on page 0.</summary>
    public ScrollSnapUi Pages(int count, Action<int, GameObject>? decorate = null)
    {
        var view = Box(Root.Transform, "Pages", Vector2.Zero);
        view.StretchToParent();
        var snap = view.GameObject.AddComponent<ScrollSnapUi>();
        snap.Vertical = false;
        var content = new GameObject(Runtime, "Content", view.Transform).AddComponent<RectTransform>();
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(count * PageWidth, 0f);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        for (var i = 0; i < count; i++)
        {
            var page = Box(content.Transform, "Page " + i, Vector2.Zero);
            decorate?.Invoke(i, page.GameObject);
        }
        snap.Content = content;
        Runtime.Ui.UpdateCanvases();
        snap.Initialize(0, false);
        return snap;
    }

    /// <summary>The content's x that shows a page of <see cref="Pages"/> (children centred, content pivot at its left).</summary>
    public static float PageX(int page) => -(PageWidth / 2f + page * PageWidth);

    public void Press(Vector2 at)
    {
        Runtime.Ui.UpdateCanvases();
        _pointer = at;
        Test.Input.PointerDown(at);
        Test.Step();
    }

    /// <summary>Moves the held pointer by <paramref name="delta"/> in one frame.</summary>
    public void Move(Vector2 delta)
    {
        _pointer += delta;
        Test.Input.MovePointer(_pointer);
        Test.Step();
    }

    /// <summary>Moves horizontally in frames of at most <paramref name="stepPixels"/>, under the swipe distance.</summary>
    public void MoveSlowly(float dx, float stepPixels = 40f)
    {
        var left = dx;
        while (MathF.Abs(left) > 0.001f)
        {
            var step = MathF.Sign(left) * MathF.Min(stepPixels, MathF.Abs(left));
            Move(new Vector2(step, 0f));
            left -= step;
        }
    }

    public void Release()
    {
        Test.Input.PointerUp(_pointer);
        Test.Step();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>A page that a test switches on and off.</summary>
internal sealed class FakePage : Component, IScrollSnapPage
{
    public bool IsActive { get; set; } = true;
}
