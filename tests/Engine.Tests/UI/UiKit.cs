using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;

namespace Duskwater.Engine.Tests.UI;

/// <summary>Builds small UI trees for tests: a canvas of a given screen size and rect children.</summary>
internal static class UiKit
{
    /// <summary>Sets the scripted screen size and runs a frame so the runtime's screen follows it.</summary>
    public static void SetScreen(TestRuntime t, int width, int height)
    {
        t.Input.ScreenWidth = width;
        t.Input.ScreenHeight = height;
        t.Step();
    }

    /// <summary>An overlay canvas; by default one canvas unit is one pixel.</summary>
    public static Canvas Canvas(TestRuntime t, int sortingOrder = 0, bool referenceScaler = false, float match = 0f, string name = "Canvas")
    {
        var go = new GameObject(t.Runtime, name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        if (referenceScaler)
        {
            scaler.MatchWidthOrHeight = match;
        }
        else
        {
            scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        }
        t.Runtime.Ui.UpdateCanvases();
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 size, Vector2? position = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        if (anchor is { } a)
        {
            rt.AnchorMin = a;
            rt.AnchorMax = a;
        }
        if (pivot is { } p)
            rt.Pivot = p;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    /// <summary>A button with an image, centred at a canvas-space position.</summary>
    public static Button Button(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, size, position);
        rt.Add<Image>();
        return rt.Add<Button>();
    }

    public static Vector2 ScreenCentre(RectTransform rt) => rt.GetScreenRect().Center;

    /// <summary>Presses, moves through the given points (one frame each) and releases at the last.</summary>
    public static void Gesture(TestRuntime t, params Vector2[] points)
    {
        t.Input.PointerDown(points[0]);
        t.Step();
        for (var i = 1; i < points.Length; i++)
        {
            t.Input.MovePointer(points[i]);
            t.Step();
        }
        t.Input.PointerUp(points[^1]);
        t.Step();
    }

    public static void Click(TestRuntime t, Vector2 at) => Gesture(t, at);
}
