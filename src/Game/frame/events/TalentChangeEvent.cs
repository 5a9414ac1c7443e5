namespace Duskwater.Ironvale;

/// <summary>A talent was learned or upgraded.</summary>
public readonly struct TalentChangeEvent
{
}
