using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>Draws the graphic on the same object once more, behind it, moved by a distance and in the effect colour.</summary>
public class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in the graphic's local units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>True: the effect colour's alpha is multiplied by the graphic's own.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    protected internal virtual IEnumerable<Vector2> Offsets()
    {
        yield return EffectDistance;
    }
}
