namespace Duskwater.Ironvale;

/// <summary>A set of physics layers as a bit mask, for the sight tests that look through several layers.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Of(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        foreach (var layer in layers)
            mask |= 1 << layer;
        return new LayerMask(mask);
    }

    /// <summary>"Ground": the solid and the plain walls. Built once: sight tests read it every frame.</summary>
    public static LayerMask Ground { get; } = Of(Layers.WallSolid, Layers.Wall);
}
