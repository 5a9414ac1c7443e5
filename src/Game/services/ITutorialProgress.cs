namespace Duskwater.Ironvale;

/// <summary>
/// Whether the guided tutorial is behind the player, as the services ask it (the banner waits for it).
/// The tutorial controller implements it; until one is in the runtime, <see cref="ProfileTutorialProgress"/>
/// answers from the profile's record.
/// </summary>
public interface ITutorialProgress
{
    bool IsComplete { get; }
}
