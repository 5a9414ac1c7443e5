using System.Numerics;

namespace Duskwater.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions, matching the screen's width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets its canvas's scale factor from the screen size against a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height; values between blend the two on a logarithmic scale.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(Vector2 pixels)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || pixels.X <= 0f || pixels.Y <= 0f)
            return 1f;
        var logWidth = MathF.Log2(pixels.X / reference.X);
        var logHeight = MathF.Log2(pixels.Y / reference.Y);
        var match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
