namespace Duskwater.Ironvale;

/// <summary>What a --bake-grids run does to each scene it names.</summary>
public enum GridBakeMode
{
    /// <summary>Probe the navigation grid and write the grid file.</summary>
    Grids,

    /// <summary>Refresh every field piece and write the level document back.</summary>
    Refresh,

    /// <summary>Bake the decorations into canvas images and the walls into one collider (needs a window).</summary>
    Canvases,

    /// <summary>Put the un-baked sources back into the level document from the scene's templates.</summary>
    UnBake,
}
