using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A filler that stretches with <see cref="Length"/>: its two stretch parts move apart from
/// <see cref="MinX"/> towards <see cref="MaxX"/> as the length grows.
/// </summary>
public sealed class BattleFieldEditorFieldItemFilled : BattleFieldEditorFieldItem
{
    public float Length;

    private SpriteRenderer? _stretchPartRight;
    private SpriteRenderer? _stretchPartLeft;

    public float MaxX;

    public float MinX;

    public SpriteRenderer? StretchPartRight => _stretchPartRight;

    public SpriteRenderer? StretchPartLeft => _stretchPartLeft;

    /// <summary>Sets the stretch parts, for fillers built in code rather than by a scene document.</summary>
    public void SetStretchParts(SpriteRenderer? right, SpriteRenderer? left)
    {
        _stretchPartRight = right;
        _stretchPartLeft = left;
    }

    /// <summary>Places both stretch parts for the length; a missing part is skipped.</summary>
    public void SetLength(float length)
    {
        Length = length;
        if (_stretchPartRight is not null)
        {
            var t = _stretchPartRight.Transform;
            t.LocalPosition = t.LocalPosition with { X = MinX + (MaxX - MinX) * length, Z = 0f };
        }
        if (_stretchPartLeft is not null)
        {
            var t = _stretchPartLeft.Transform;
            t.LocalPosition = t.LocalPosition with { X = (MinX - MaxX) * length - MinX, Z = 0f };
        }
    }
}
