namespace Duskwater.Ironvale;

/// <summary>Energy changed; carries the energy value after the change.</summary>
public readonly struct EnergyChangeEvent
{
    public readonly int Val;

    public EnergyChangeEvent(int val)
    {
        Val = val;
    }
}
