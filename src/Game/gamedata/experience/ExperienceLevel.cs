namespace Duskwater.Ironvale.Static;

/// <summary>Row i: player level i. Lookups go by row position; the import leaves <see cref="Level"/> 0.</summary>
public sealed class ExperienceLevel
{
    public int Level;

    /// <summary>The experience needed to complete the level.</summary>
    public int Experience;

    /// <summary>Read by position by the talent price rule.</summary>
    public int Price;
}
