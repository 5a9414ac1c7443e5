namespace Duskwater.Ironvale;

/// <summary>A talent was learned; carries the new talent.</summary>
public readonly struct TalentLearnUpgradeEvent
{
    public readonly Core.Talent Talent;

    public TalentLearnUpgradeEvent(Core.Talent talent)
    {
        Talent = talent;
    }
}
