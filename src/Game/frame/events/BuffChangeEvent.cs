namespace Duskwater.Ironvale;

/// <summary>A profile buff's countdown moved on; carries the buff.</summary>
public readonly struct BuffChangeEvent
{
    public readonly Core.Buff Buff;

    public BuffChangeEvent(Core.Buff buff)
    {
        Buff = buff;
    }
}
