/*
 * Joins real wallet, inventory, progress, energy and shop objects into one player profile. The
 * constructor only wires them up: InitializeEnergy has to run before Shop.Initialize, as
 * EconomyRig.StartShop does. SetSelectStage logs the request, checks it against the stage table,
 * then saves.
 */
namespace Duskwater.Ironvale.Tests.Support;

/// <summary>A profile of real sub-models for economy tests; the stage selection follows the stage table's rule.</summary>
internal sealed class EconomyPlayer : IPlayerProfile
{
    public EconomyPlayer()
    {
        Id = Guid.NewGuid().ToString("D");
        Progress = new Core.Progress { Owner = this };
        Energy = new Core.Energy(SettingsProvider.Instance.Settings);
        // Created last, so the profile handed over already has its Id, Progress and Energy.
        Shop = new Shop(this);
    }

    public string Id { get; }

    public int Level { get; set; }

    public bool IsTutorialCompleted { get; set; } = true;

    public List<TutorialStepType> TutorialSteps { get; } = [];

    IReadOnlyList<TutorialStepType> IPlayerProfile.TutorialSteps => TutorialSteps;

    public Core.Wallet Wallet { get; } = new();

    public Core.Features Features { get; } = new();

    public Core.Inventory Inventory { get; } = new();

    public Core.Progress Progress { get; }

    public Core.Talents Talents { get; set; } = new();

    public Core.Timer Timer { get; } = new();

    public Core.Buffs Buffs { get; } = new();

    public Core.Energy Energy { get; }

    public Shop Shop { get; }

    public int SelectedStage { get; private set; }

    /// <summary>
    /// Keeps each number as it was asked for, even when SelectedStage falls back to 0.
    /// </summary>
    public List<int> Selections { get; } = [];

    public void SetSelectStage(int stageNumber)
    {
        Selections.Add(stageNumber);
        // Needs a Usual row with Status set: if only stage 3 has one, asking for 3 selects 3 and
        // asking for 4 selects 0.
        SelectedStage = StageProvider.Instance.ItemList.Exists(s => s.Type == StageType.Usual && s.Number == stageNumber && s.Status) ? stageNumber : 0;
        ProfileSaveHook.Save();
    }

    /// <summary>The energy counters, as the profile root creates them before the shop starts.</summary>
    public void InitializeEnergy() => Energy.Initialize(SettingsProvider.Instance.Settings, Timer, Buffs);
}
