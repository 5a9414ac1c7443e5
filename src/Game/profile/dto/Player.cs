namespace Duskwater.Ironvale.Dto;

/// <summary>
/// The saved profile, the file "data". Keys are written in the order of the fields below; readers
/// match them by name. The energy and ability records are always written empty and never read.
/// </summary>
public sealed class Player
{
    public int AccountVersion;
    public string? Id;
    public long CreateDate;
    public Energy? Energy;
    public int Level;
    public int Experience;
    public int Stage;
    public int StageLevel;
    public List<TutorialStepType>? TutorialStep;
    public bool IsTutorialCompleted;
    public int LastOpenedStage;
    public int LastOpenedLevel;
    public int LastRewardTaken;
    public int SelectedStage;
    public Abilities? Abilities;
    public Talents? Talents;
    public Inventory? Inventory;
    public Wallet? Wallet;
    public Timer? Timer;
    public Buffs? Buffs;
    public Features? Features;
    public DailyReward? DailyReward;
    public Progress? Progress;

    public Player()
    {
    }

    /// <summary>The record of the live profile; the sub-records are built in the profile's own order.</summary>
    public Player(Core.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        AccountVersion = player.AccountVersion;
        Id = player.Id;
        CreateDate = player.CreateDate;
        Level = player.LevelToSave;
        Experience = player.ExperienceToSave;
        Stage = player.Stage;
        StageLevel = player.StageLevel;
        TutorialStep = [.. player.TutorialSteps];
        IsTutorialCompleted = player.IsTutorialCompleted;
        LastOpenedStage = player.LastOpenedStageOld;
        LastOpenedLevel = player.LastOpenedStageLevelOld;
        LastRewardTaken = player.LastRewardTaken;
        SelectedStage = player.SelectedStage;
        Abilities = new Abilities();
        Talents = new Talents(player.Talents);
        Inventory = new Inventory(player.Inventory);
        Wallet = new Wallet(player.Wallet);
        Energy = new Energy();
        Timer = new Timer(player.Timer);
        Buffs = new Buffs(player.Buffs);
        Features = new Features(player.Features);
        DailyReward = new DailyReward(player.DailyReward);
        Progress = new Progress(player.Progress);
    }
}
