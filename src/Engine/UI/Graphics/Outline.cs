using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>Draws the graphic four times behind itself, moved diagonally each way by the effect distance.</summary>
/// <remarks>The UI pass draws these four offsets without calling <see cref="Offsets"/>; keep the two alike.</remarks>
public sealed class Outline : Shadow
{
    protected internal override IEnumerable<Vector2> Offsets()
    {
        var d = EffectDistance;
        yield return new Vector2(d.X, d.Y);
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return new Vector2(-d.X, -d.Y);
    }
}
