using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>Draws the graphic four times behind itself, moved diagonally each way by the effect distance.</summary>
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
