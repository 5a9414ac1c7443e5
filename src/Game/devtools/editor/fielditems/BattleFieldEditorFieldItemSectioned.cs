using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A platform of sections: a middle sprite stretched to <see cref="SectionsLength"/> sections of
/// <see cref="SectionsWidth"/>, with an end section on either side overlapping it by
/// <see cref="MiddleSectionScratch"/>. It stands on the wall layer, so units walk on it.
/// </summary>
public sealed class BattleFieldEditorFieldItemSectioned : BattleFieldEditorFieldItem
{
    public const float LeftDepth = 20f;
    public const float RightDepth = 5f;
    public const float MiddleDepth = 5f;

    private GameObject? _leftSection;
    private GameObject? _rightSection;
    private GameObject? _middleSection;

    public int SectionsLength;

    public float SectionsWidth = 7.44f;

    public float SectionHeight = 3.38f;

    public float MiddleSectionScratch;

    public GameObject? LeftSection => _leftSection;

    public GameObject? RightSection => _rightSection;

    public GameObject? MiddleSection => _middleSection;

    /// <summary>Sets the sections, for platforms built in code rather than by a scene document.</summary>
    public void SetSections(GameObject? left, GameObject? right, GameObject? middle)
    {
        _leftSection = left;
        _rightSection = right;
        _middleSection = middle;
    }

    /// <summary>
    /// Runs the length through twice: one <see cref="SetLength"/> places the ends for the width the
    /// middle had before it, the second for the width it has now.
    /// </summary>
    public override void Refresh()
    {
        GameObject.Layer = Layers.Wall;
        SetLength(SectionsLength);
        base.Refresh();
        SetLength(SectionsLength);
        base.Refresh();
    }

    /// <summary>
    /// Stretches the middle (sprite and box) to the length and moves the ends out to the middle's
    /// width as it was before this call.
    /// </summary>
    public void SetLength(int length)
    {
        SectionsLength = length;
        var middle = _middleSection?.GetComponent<SpriteRenderer>();
        var before = middle?.Size.X ?? 0f;
        if (middle is not null)
        {
            var size = new Vector2(SectionsWidth * length, SectionHeight);
            middle.Size = size;
            if (_middleSection!.GetComponent<BoxCollider>() is { } box)
                box.Size = new Vector3(size, MiddleDepth);
        }
        if (_rightSection is not null)
        {
            var t = _rightSection.Transform;
            t.LocalPosition = t.LocalPosition with { X = before / 2f + WidthOf(_rightSection) / 2f - MiddleSectionScratch };
        }
        if (_leftSection is not null)
        {
            var t = _leftSection.Transform;
            t.LocalPosition = t.LocalPosition with { X = -(before / 2f + WidthOf(_leftSection) / 2f - MiddleSectionScratch) };
        }
    }

    /// <summary>Gives each section's box its depth, the left one deep enough to close the platform's side.</summary>
    protected override void OnValidate()
    {
        SetDepth(_leftSection, LeftDepth);
        SetDepth(_rightSection, RightDepth);
        SetDepth(_middleSection, MiddleDepth);
    }

    private static void SetDepth(GameObject? section, float depth)
    {
        if (section?.GetComponent<BoxCollider>() is { } box)
            box.Size = box.Size with { Z = depth };
    }

    private static float WidthOf(GameObject section) => section.GetComponent<SpriteRenderer>()?.WorldBounds.Width ?? 0f;
}
