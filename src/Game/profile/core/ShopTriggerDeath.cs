namespace Duskwater.Ironvale.Core;

/// <summary>
/// Completes after a number of deaths of the player's unit. The count is never set back. The battle's
/// unit deaths reach it through <see cref="OnUnitDeath"/>; only deaths while it is started and not
/// completed count.
/// </summary>
public sealed class ShopTriggerDeath : ShopTrigger
{
    public ShopTriggerDeath(string id, bool isCompleted, int requiredDeathInRow, int deaths)
        : base(id, isCompleted)
    {
        RequiredDeathInRow = requiredDeathInRow;
        Deaths = deaths;
    }

    public ShopTriggerDeath(Dto.ShopTriggerDeath record)
        : base(record)
    {
        RequiredDeathInRow = record.RequiredDeathInRow;
        Deaths = record.Deaths;
    }

    public int RequiredDeathInRow { get; }

    public int Deaths { get; private set; }

    public override Dto.ShopTrigger ToDto() => new Dto.ShopTriggerDeath(this);

    /// <summary>A unit died; a death of the player's unit counts while the trigger listens.</summary>
    public void OnUnitDeath(bool isPlayerUnit)
    {
        if (!IsSubscribed || !isPlayerUnit)
            return;
        Deaths++;
        SetChange();
        OnCheck();
    }

    protected override void OnSubscribe(SubscriptionScope subscriptions) =>
        subscriptions.Subscribe<BattleSceneUnitDeathEvent>(e => OnUnitDeath(e.IsPlayer));

    protected override void OnCheck()
    {
        if (Deaths >= RequiredDeathInRow)
            SetCompleted();
    }
}
