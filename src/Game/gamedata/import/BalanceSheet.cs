namespace Duskwater.Ironvale;

/// <summary>
/// The worksheets of a balance data base by their number in the spreadsheet. Each is stored as
/// "content/Tables/&lt;data base&gt;/&lt;name&gt;.tsv" and served by the feed under its number.
/// </summary>
public enum BalanceSheet
{
    None = 0,
    Settings = 1,
    Stages = 2,
    StageExperience = 3,
    StageReward = 4,
    StageLevels = 5,
    StageLevelCheckpoint = 6,
    StageLevelsExperience = 7,
    RewardProgress = 8,
    RewardLevelUp = 9,
    RewardDaily = 10,
    Units = 11,
    Ai = 12,
    FieldObjects = 13,
    Armor = 14,
    Weapons = 15,
    Implants = 16,
    Talents = 17,
    ExtraTalents = 18,
    TalentsLevel = 19,
    TalentTimeReward = 20,
    Pets = 21,
    ItemsImprovements = 22,
    Abilities = 23,
    Effects = 24,
    Stats = 25,
    CardsItems = 26,
    CardsGold = 27,
    ItemsDrop = 28,
    ExperienceLevel = 29,
    Fortune = 30,
    FortuneReward = 31,
    Booster = 32,
    GameEndExtraLoot = 33,
    Chest = 34,
    ShopPack = 35,
    PlayerStatistic = 36,
    Localization = 37,
}
