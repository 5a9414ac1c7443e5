namespace Duskwater.Ironvale;

/// <summary>The six steps of the guided tutorial; the profile stores them by number.</summary>
public enum TutorialStepType
{
    TutorialScene = 0,
    GetStageReward = 1,
    GetFirstTalent = 2,
    OpenChest = 3,
    WearItem = 4,
    StartFight = 5,
}
