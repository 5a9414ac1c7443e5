using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>What weapons read of a unit beyond the battle unit itself: its animator, for hand bones.</summary>
public interface ICombatUnit
{
    Animator? Animator { get; }
}
