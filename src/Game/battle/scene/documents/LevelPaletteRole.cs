namespace Duskwater.Ironvale;

/// <summary>Which colour of the stage's <see cref="LevelPalette"/> a piece of level geometry takes.</summary>
public enum LevelPaletteRole
{
    Floor,
    Wall,
    Stair,
    Trim,
    Back,
    Far,
    Accent,
}
