namespace Duskwater.Ironvale.Dto;

/// <summary>A saved buff: its id and end time in Unix seconds.</summary>
public sealed class Buff
{
    public string? Id;
    public long TimeEnd;

    public Buff()
    {
    }

    public Buff(Core.Buff buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        Id = buff.Id;
        TimeEnd = buff.TimeEnd;
    }
}
