namespace Duskwater.Ironvale;

/// <summary>The small rigs of level objects; each moves the bone "Pivot" below its animator.</summary>
public enum LevelAnimationKind
{
    PortalOpen,
    PortalClosed,
    PortalOpening,
    PortalClosing,
    JumpPad,
    Press,
    Fire,
}
