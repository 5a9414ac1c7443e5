namespace Duskwater.Ironvale.Core;

/// <summary>Completes once the player has reached a level of a usual stage, or opened a later stage.</summary>
public sealed class ShopTriggerStageLevelComplete : ShopTrigger
{
    public ShopTriggerStageLevelComplete(string id, bool isCompleted, int stage, int level)
        : base(id, isCompleted)
    {
        Stage = stage;
        Level = level;
    }

    public ShopTriggerStageLevelComplete(Dto.ShopTriggerStageLevelComplete record)
        : base(record)
    {
        Stage = record.Stage;
        Level = record.Level;
    }

    /// <summary>The usual stage number to reach.</summary>
    public int Stage { get; }

    /// <summary>The level number to reach within <see cref="Stage"/>.</summary>
    public int Level { get; }

    public override Dto.ShopTrigger ToDto() => new Dto.ShopTriggerStageLevelComplete(this);

    /// <summary>Done when the last opened usual stage is past <see cref="Stage"/>, or is at least it with the last completed level at least <see cref="Level"/>.</summary>
    protected override void OnCheck()
    {
        var progress = Owner.Progress;
        var stage = progress.GetLastOpenedStageNumber(StageType.Usual);
        var level = progress.GetLastCompletedLevelNumber(StageType.Usual);
        if ((stage >= Stage && level >= Level) || stage > Stage)
            SetCompleted();
    }

    protected override void OnSubscribe(SubscriptionScope subscriptions) => subscriptions.Subscribe<StageLevelCompletedChangeEvent>(OnStageLevelCompleted);

    private void OnStageLevelCompleted(StageLevelCompletedChangeEvent _) => OnCheck();
}
