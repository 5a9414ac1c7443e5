namespace Duskwater.Ironvale.Static;

/// <summary>Row k: the player level needed to own a talent at level k.</summary>
public sealed class TalentLevel
{
    public int MinimumLevel;
}
