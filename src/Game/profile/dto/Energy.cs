namespace Duskwater.Ironvale.Dto;

/// <summary>The saved energy: empty, since energy lives in the timer's counters; written and never read.</summary>
public sealed class Energy
{
}
