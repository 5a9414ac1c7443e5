namespace Duskwater.Ironvale;

/// <summary>
/// The player profile as the economy sees it: its id, level and tutorial record, the stage selection,
/// and the sub-models that rewards, purchases and chests change. The profile root implements it and
/// is made the current profile through <see cref="ProfileContext.Player"/>.
/// </summary>
public interface IPlayerProfile
{
    /// <summary>The profile id; it also names the profile's folder.</summary>
    string Id { get; }

    /// <summary>The profile level, 0-based.</summary>
    int Level { get; }

    bool IsTutorialCompleted { get; }

    /// <summary>The tutorial steps completed, in completion order.</summary>
    IReadOnlyList<TutorialStepType> TutorialSteps { get; }

    Core.Wallet Wallet { get; }

    Core.Features Features { get; }

    Core.Inventory Inventory { get; }

    Core.Progress Progress { get; }

    /// <summary>The named time counters; the shop adds the free-chest counters to them.</summary>
    Core.Timer Timer { get; }

    /// <summary>The energy, bound to its counter before the shop starts.</summary>
    Core.Energy Energy { get; }

    Core.Talents Talents { get; }

    Shop Shop { get; }

    /// <summary>Selects a usual stage on the stage tab (an inactive or missing one selects 0) and saves.</summary>
    void SetSelectStage(int stageNumber);
}
