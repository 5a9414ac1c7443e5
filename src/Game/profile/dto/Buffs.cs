namespace Duskwater.Ironvale.Dto;

/// <summary>The saved buffs, in the profile's order.</summary>
public sealed class Buffs
{
    public List<Buff>? BuffsList;

    public Buffs()
    {
    }

    public Buffs(Core.Buffs buffs)
    {
        ArgumentNullException.ThrowIfNull(buffs);
        BuffsList = buffs.BuffsList.ConvertAll(b => new Buff(b));
    }
}
