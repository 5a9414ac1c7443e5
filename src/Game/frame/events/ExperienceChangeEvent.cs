namespace Duskwater.Ironvale;

/// <summary>Experience was added to the profile; listeners read the profile again.</summary>
public readonly struct ExperienceChangeEvent
{
}
