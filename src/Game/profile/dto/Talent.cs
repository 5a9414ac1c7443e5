namespace Duskwater.Ironvale.Dto;

/// <summary>A saved talent: its table id and level.</summary>
public class Talent
{
    public string? Id;
    public int Level;

    public Talent()
    {
    }

    public Talent(Core.Talent talent)
    {
        ArgumentNullException.ThrowIfNull(talent);
        Id = talent.StaticTalent.Id;
        Level = talent.Level;
    }

    /// <summary>The live talent of this record for its table row.</summary>
    public virtual Core.Talent ToCore(Static.Talent staticTalent) => new(staticTalent, Level);
}
