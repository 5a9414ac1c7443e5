namespace Duskwater.Engine;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>The drawable area in pixels. On the desktop the safe area is the whole window.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Dpi { get; set; } = 96f;

    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    public Rect SafeArea => new(0, 0, Width, Height);

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Raised when the size changes, with the new width and height.</summary>
    public event Action<int, int>? Resized;

    internal void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
