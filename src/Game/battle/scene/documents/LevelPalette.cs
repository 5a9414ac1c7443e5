using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The colours of one stage's levels. Layouts are shared between stages, so their geometry names a
/// <see cref="LevelPaletteRole"/> and takes its colour from the palette the level document puts beside it.
/// </summary>
public sealed class LevelPalette : Component
{
    private readonly Dictionary<(LevelPaletteRole, float, ShadingMode), Material> _materials = [];

    public Color Floor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Color Wall { get; set; } = new(0.35f, 0.35f, 0.4f);

    public Color Stair { get; set; } = new(0.6f, 0.5f, 0.35f);

    public Color Trim { get; set; } = new(0.7f, 0.7f, 0.72f);

    public Color Back { get; set; } = new(0.25f, 0.26f, 0.3f);

    public Color Far { get; set; } = new(0.18f, 0.19f, 0.24f);

    public Color Accent { get; set; } = new(0.9f, 0.6f, 0.2f);

    public Color ColorOf(LevelPaletteRole role) => role switch
    {
        LevelPaletteRole.Floor => Floor,
        LevelPaletteRole.Wall => Wall,
        LevelPaletteRole.Stair => Stair,
        LevelPaletteRole.Trim => Trim,
        LevelPaletteRole.Back => Back,
        LevelPaletteRole.Far => Far,
        LevelPaletteRole.Accent => Accent,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "Unknown palette role."),
    };

    /// <summary>One shared material per role, brightness and shading, so a level holds a handful of materials.</summary>
    public Material MaterialFor(LevelPaletteRole role, float brightness, ShadingMode shading)
    {
        if (_materials.TryGetValue((role, brightness, shading), out var material))
            return material;
        var c = ColorOf(role);
        var k = MathF.Max(0f, brightness);
        material = new Material(new Color(Mathf.Clamp01(c.R * k), Mathf.Clamp01(c.G * k), Mathf.Clamp01(c.B * k), c.A), shading)
        {
            Name = $"{role} {brightness.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        };
        _materials[(role, brightness, shading)] = material;
        return material;
    }
}
