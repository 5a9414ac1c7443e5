using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale.Core;

/// <summary>
/// The live player profile: identity, level and experience, the tutorial record, the stage choice,
/// and the sub-models of the economy. Built from its save record or new; <see cref="App"/> owns it
/// for the life of the process, calls <see cref="Initialize"/> and, at the end of start-up,
/// <see cref="LateInitialize"/>. Every change asks for the whole profile to be saved. Main thread only.
/// </summary>
/// <remarks>
/// The load constructor runs before the profile becomes the application's, so the saves it asks for
/// write nothing; its loading steps use this profile directly, never "the current profile". The
/// profile owns its subscriptions and those of its sub-models (the shop with its offers and triggers,
/// the energy, the abilities): <see cref="Release"/> ends them all when the profile is replaced.
/// </remarks>
public sealed partial class Player : IPlayerProfile
{
    public const string StartWeaponId = "item_weapon_pistol";
    public const string PlayerUnitId = "unit_player_1";

    /// <summary>Builds the profile from its save record.</summary>
    public Player(Dto.Player data, Static.Settings settings)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(settings);
        try
        {
            Id = data.Id ?? "";
            CreateDate = SavedRange.Time("player CreateDate", data.CreateDate);
            AccountVersion = data.AccountVersion;
            Abilities = new Abilities();
            Talents = new Talents(data.Talents);
            Inventory = new Inventory(data.Inventory);
            Wallet = new Wallet(data.Wallet);
            Energy = new Energy(settings);
            Timer = new Timer(data.Timer);
            Shop = new Shop(this);
            Buffs = new Buffs(data.Buffs);
            Features = new Features(data.Features);
            DailyReward = new DailyReward(data.DailyReward);
            Progress = new Progress(data.Progress) { Owner = this };
            // The level may stand at the table's end (the cap), never past it.
            var cap = ExperienceProvider.Instance.ExperienceLevelNeedList.Count;
            Level = SavedRange.Clamp("player Level", data.Level, 0, cap);
            Experience = SavedRange.Clamp("player Experience", data.Experience, 0, int.MaxValue);
            Stage = data.Stage;
            StageLevel = data.StageLevel;
            TutorialSteps = data.TutorialStep is null ? [] : DistinctSteps(data.TutorialStep);
            IsTutorialCompleted = data.IsTutorialCompleted;
            LastRewardTaken = data.LastRewardTaken;
            LastOpenedStageOld = data.LastOpenedStage;
            LastOpenedStageLevelOld = data.LastOpenedLevel;
            SelectedStage = data.SelectedStage;
            StatsController = new StatsController();
            UpgradeAccount(settings);
            Subscribe();
            CalculateStats();
            TakeSavedLevels();
            // A table cut short or replaced must not cost the player a level: past its end the profile
            // plays at the cap, and the save keeps what it held until a new level is reached.
            if (data.Level > cap)
                _beyondTable = (Level, data.Level, Math.Max(0, data.Experience));
        }
        catch
        {
            Release();
            throw;
        }
    }

    /// <summary>A new profile: a new id, the clock's time, starting values and the start wallet.</summary>
    public Player(Static.Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Id = Guid.NewGuid().ToString("D");
        CreateDate = ProfileClock.NowUnixSeconds;
        AccountVersion = settings.AccountVersion;
        Abilities = new Abilities();
        Talents = new Talents();
        Inventory = new Inventory();
        Wallet = new Wallet();
        Timer = new Timer();
        Energy = new Energy(settings);
        Shop = new Shop(this);
        Buffs = new Buffs();
        Features = new Features();
        DailyReward = new DailyReward();
        Progress = new Progress { Owner = this };
        LastRewardTaken = -1;
        TutorialSteps = [];
        StatsController = new StatsController();
        Subscribe();
        CalculateStats();
    }

    private (int Level, int SavedLevel, int SavedExperience)? _beyondTable;

    /// <summary>The profile's own subscriptions; its sub-models keep theirs (see <see cref="Release"/>).</summary>
    public SubscriptionScope Subscriptions { get; } = new();

    /// <summary>True once <see cref="Release"/> ran: the profile was replaced and hears nothing any more.</summary>
    public bool IsReleased => Subscriptions.IsDisposed;

    /// <summary>Creation time, Unix seconds.</summary>
    public long CreateDate { get; }

    /// <summary>The profile id, a GUID in its 36-character form; it also names the profile's folder.</summary>
    public string Id { get; }

    /// <summary>The layout version of the profile, raised by <see cref="UpgradeAccount"/>.</summary>
    public int AccountVersion { get; private set; }

    /// <summary>The profile level, from 0.</summary>
    public int Level { get; private set; }

    /// <summary>Experience gathered towards the next level.</summary>
    public int Experience { get; private set; }

    /// <summary>The level the save records: the loaded one while it lies past the experience table and no level was reached since.</summary>
    public int LevelToSave => _beyondTable is { } kept && kept.Level == Level ? kept.SavedLevel : Level;

    /// <summary>The experience the save records, kept with <see cref="LevelToSave"/>.</summary>
    public int ExperienceToSave => _beyondTable is { } kept && kept.Level == Level ? kept.SavedExperience : Experience;

    /// <summary>Carried from the record and saved back unchanged.</summary>
    public int Stage { get; }

    /// <summary>Carried from the record and saved back unchanged.</summary>
    public int StageLevel { get; }

    /// <summary>The number of the usual stage chosen on the stage tab.</summary>
    public int SelectedStage { get; private set; }

    /// <summary>The last opened usual stage of the first layout; read only by the account upgrade.</summary>
    public int LastOpenedStageOld { get; }

    /// <summary>The last opened level of that stage in the first layout; read only by the account upgrade.</summary>
    public int LastOpenedStageLevelOld { get; }

    /// <summary>The number of the last reward-progress reward taken; -1 for none.</summary>
    public int LastRewardTaken { get; private set; }

    public Energy Energy { get; }

    /// <summary>Learned abilities; always empty at building, never restored.</summary>
    public Abilities Abilities { get; }

    public Talents Talents { get; }

    public Inventory Inventory { get; }

    public Wallet Wallet { get; }

    public Shop Shop { get; }

    public Timer Timer { get; }

    public Buffs Buffs { get; }

    public Features Features { get; }

    public DailyReward DailyReward { get; }

    public Progress Progress { get; }

    /// <summary>The tutorial steps completed, in completion order, without duplicates.</summary>
    public List<TutorialStepType> TutorialSteps { get; }

    // The steps in their first order, each once: a few, looked up in the list itself rather than in a
    // set the start would compile for this one enumeration. Only an edited file holds many.
    private static List<TutorialStepType> DistinctSteps(List<TutorialStepType> saved)
    {
        if (saved.Count > 64)
            return [.. saved.Distinct()];
        var steps = new List<TutorialStepType>(saved.Count);
        foreach (var step in saved)
        {
            if (!steps.Contains(step))
                steps.Add(step);
        }
        return steps;
    }

    public bool IsTutorialCompleted { get; private set; }

    /// <summary>The stats the player's battle unit starts from, recomputed by <see cref="CalculateStats"/>.</summary>
    public StatsController StatsController { get; }

    IReadOnlyList<TutorialStepType> IPlayerProfile.TutorialSteps => TutorialSteps;

    /// <summary>The profile's own start-up: items, stage choice, energy, shop and buffs, in that order.</summary>
    public void Initialize(Static.Settings settings, bool isNewPlayer)
    {
        CheckItems();
        SetSelectStage(SelectedStage);
        Energy.Initialize(settings, Timer, Buffs);
        Shop.Initialize();
        Buffs.Initialize(isNewPlayer);
    }

    /// <summary>The end of start-up, after the services: the shop's and the talents' late work.</summary>
    public void LateInitialize()
    {
        Shop.LateInitialize();
        Talents.LateInitialize();
    }

    /// <summary>Whether the tutorial step is done: the whole tutorial is, or the step is recorded.</summary>
    public bool IsTutorialStepComplete(TutorialStepType step) => IsTutorialCompleted || TutorialSteps.Contains(step);

    /// <summary>
    /// Makes sure every item of the item tables is owned and a weapon is worn: the pistol when it is
    /// there, else the first unworn weapon; a start weapon without cards gets one, which opens it.
    /// </summary>
    public void CheckItems()
    {
        foreach (var weapon in WeaponProvider.Instance.ItemList)
            if (weapon.WeaponFilter.Contains(WeaponFilter.PlayerWeapon))
                AddMissing(weapon);
        foreach (var armor in ArmorProvider.Instance.ItemList)
            AddMissing(armor);
        foreach (var implant in ImplantProvider.Instance.ItemList)
            AddMissing(implant);
        foreach (var pet in PetProvider.Instance.ItemList)
            AddMissing(pet);

        if (Inventory.Equipments.GetValueOrDefault(SlotType.Weapon) is not null)
            return;
        var weapons = Inventory.Items.Values.Where(i => i.StaticItem.Type == ItemType.Weapon).ToList();
        if (weapons.Count == 0)
        {
            Log.Error("Cant find suite weapon!");
            return;
        }
        var start = weapons.Find(i => i.StaticItem.Id == StartWeaponId) ?? weapons[0];
        if (!Inventory.Wear(start))
            Log.Error("Can't wear start weapon item !" + start);
        var worn = Inventory.GetItemById(start.StaticItem.Id);
        if (worn is not null && worn.Cards == 0)
            worn.AddCards(1);
    }

    /// <summary>Selects a usual stage; a number without an open usual stage selects 0. Saves.</summary>
    public void SetSelectStage(int stageNumber)
    {
        var open = StageProvider.Instance.ItemList.Exists(s => s.Type == StageType.Usual && s.Number == stageNumber && s.Status);
        SelectedStage = open ? stageNumber : 0;
        Save();
    }

    /// <summary>Records a completed tutorial step once; saves either way.</summary>
    public void SetTutorialStep(TutorialStepType step)
    {
        if (!TutorialSteps.Contains(step))
            TutorialSteps.Add(step);
        Save();
    }

    public void SetTutorialStatus(bool state)
    {
        IsTutorialCompleted = state;
        Save();
    }

    /// <summary>Takes a reward-progress number at or above the last one, saves and tells; a smaller number changes nothing.</summary>
    public void SetLastRewardTaken(int number)
    {
        if (number < LastRewardTaken)
            return;
        LastRewardTaken = number;
        Save();
        EventManager.Instance?.Publish(new LastRewardTakenEvent(LastRewardTaken));
    }

    /// <summary>
    /// Adds experience and takes every level it completes, each with its reward and window. At the
    /// level cap the experience is dropped. Saves.
    /// </summary>
    public void AddExperience(int exp)
    {
        var needs = ExperienceProvider.Instance.ExperienceLevelNeedList;
        if (Level >= needs.Count)
        {
            Experience = 0;
        }
        else
        {
            Experience += exp;
            var need = ExperienceProvider.Instance.GetExperienceLevel(Level)?.Experience ?? 0;
            if (Experience >= need)
            {
                Experience = Math.Max(0, Experience - need);
                EventManager.Instance?.Publish(new ExperienceChangeEvent());
                LevelUp();
                AddExperience(0);
            }
            EventManager.Instance?.Publish(new ExperienceChangeEvent());
        }
        Save();
    }

    public void LevelUp() => SetLevel(Level + 1);

    /// <summary>
    /// Takes the levels a loaded experience already completes (a save edited by hand, or a table whose
    /// needs went down) without their rewards or windows: bringing a save into range grants nothing.
    /// At the cap the experience is not used, as <see cref="AddExperience"/> does.
    /// </summary>
    private void TakeSavedLevels()
    {
        var cap = ExperienceProvider.Instance.ExperienceLevelNeedList.Count;
        var (level, experience) = (Level, Experience);
        while (Level < cap)
        {
            var need = ExperienceProvider.Instance.GetExperienceLevel(Level)?.Experience ?? 0;
            if (Experience < need)
                break;
            Experience = Math.Max(0, Experience - need);
            Level++;
        }
        if (Level >= cap)
            Experience = 0;
        if (Level != level)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"The saved player Experience {experience} completes levels past {level}; the level is set to {Level} with {Experience} experience, without the level-up rewards."));
        }
    }

    /// <summary>Sets the level; a new level grants its reward and shows the level-up window. Tells either way.</summary>
    public void SetLevel(int level)
    {
        var oldLevel = Level;
        Level = level;
        if (Level != oldLevel)
        {
            Wallet.Add(RewardLevelUpProvider.Instance.GetItem(Level).Currency);
            ShowLevelUp(oldLevel);
        }
        EventManager.Instance?.Publish(new LevelUpEvent());
    }

    /// <summary>Experience needed for the next level; 0 at the level cap.</summary>
    public int GetExperienceNeed() =>
        Level >= ExperienceProvider.Instance.ExperienceLevelNeedList.Count ? 0 : ExperienceProvider.Instance.GetExperienceLevel(Level)?.Experience ?? 0;

    /// <summary>Brings the layout up to the settings' version; only the step from layout 0 does work.</summary>
    public void UpgradeAccount(Static.Settings settings)
    {
        if (AccountVersion >= settings.AccountVersion)
        {
            Log.Info("Account actual version");
            return;
        }
        Log.Info("Account need Upgrade => " + settings.AccountVersion.ToString(CultureInfo.InvariantCulture) + "/" + AccountVersion.ToString(CultureInfo.InvariantCulture));
        while (AccountVersion < settings.AccountVersion)
        {
            if (AccountVersion == 0)
                UpgradeFromLayout0();
            AccountVersion++;
        }
        Save();
    }

    public override string ToString() => $"profile {Id} level {Level}";

    /// <summary>The two old last-opened fields become stage-progress entries.</summary>
    private void UpgradeFromLayout0()
    {
        Log.Info("Account Upgrade => " + "0" + "1");
        if (IsTutorialStepComplete(TutorialStepType.TutorialScene))
        {
            var tutorial = StageProvider.Instance.GetItem(StageType.Tutorial, 0);
            var rows = StageLevelProvider.Instance.GetItemsByStageAndCategory(StageType.Tutorial, 0, StageLevelCategory.Original);
            if (tutorial is not null)
                Progress.AddProgress(tutorial.Id, rows.Count);
        }
        for (var n = 0; n <= LastOpenedStageOld; n++)
        {
            var stage = StageProvider.Instance.GetItem(StageType.Usual, n, true);
            if (stage is null)
                continue;
            var rows = StageLevelProvider.Instance.GetItemsByStageAndCategory(stage.Id, StageLevelCategory.Original);
            Progress.AddProgress(stage.Id, n < LastOpenedStageOld ? rows.Count - 1 : LastOpenedStageLevelOld);
        }
    }

    private void AddMissing(Static.Item item)
    {
        if (!Inventory.IsExist(item.Id, false))
            Inventory.AddItem(item, false);
    }

    /// <summary>
    /// Ends every subscription of the profile and its sub-models: the shop's (its offers and triggers
    /// included), the energy refresh and the ability cooldowns. Called when the profile is replaced;
    /// a second call does nothing.
    /// </summary>
    public void Release()
    {
        if (IsReleased)
            return;
        Subscriptions.Dispose();
        // The sub-models may not exist yet when a load failed part-way.
        Shop?.Release();
        Energy?.Release();
        Abilities?.Clear();
    }

    private void Subscribe()
    {
        Subscriptions.Subscribe<InventoryChangeEvent>(OnInventoryChange);
        Subscriptions.Subscribe<TalentChangeEvent>(OnTalentChange);
    }

    private void OnInventoryChange(InventoryChangeEvent e)
    {
        CalculateStats();
        Save();
    }

    private void OnTalentChange(TalentChangeEvent e)
    {
        CalculateStats();
        Save();
    }

    private static void Save() => ProfileSaveHook.Save();

    private static void ShowLevelUp(int oldLevel)
    {
        if (App.IsExist)
            App.Instance?.ShowLevelUp(oldLevel);
    }
}
