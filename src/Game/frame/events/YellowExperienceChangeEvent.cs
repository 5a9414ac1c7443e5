namespace Duskwater.Ironvale;

/// <summary>The secondary experience bar changed.</summary>
public readonly struct YellowExperienceChangeEvent
{
}
