namespace Duskwater.Engine;

/// <summary>How a sprite reacts to sprite masks.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Masks do not touch it.</summary>
    None,

    /// <summary>Only the part inside a mask is drawn; outside every mask the sprite is hidden.</summary>
    VisibleInsideMask,
}
