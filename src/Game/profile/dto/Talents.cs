namespace Duskwater.Ironvale.Dto;

/// <summary>The saved talents by id, in the talents' order; a time-reward talent is saved as its own record.</summary>
public sealed class Talents
{
    public Dictionary<string, Talent>? TalentsDictionary;

    public Talents()
    {
    }

    public Talents(Core.Talents talents)
    {
        ArgumentNullException.ThrowIfNull(talents);
        TalentsDictionary = [];
        foreach (var (id, talent) in talents.TalentDictionary)
            TalentsDictionary[id] = talent.ToDto();
    }
}
