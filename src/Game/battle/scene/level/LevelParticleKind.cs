namespace Duskwater.Ironvale;

/// <summary>The particle looks of level objects.</summary>
public enum LevelParticleKind
{
    Fire,
}
