/*
 * Keeps a home tile in step with the player's daily reward: Start runs Initialize, which starts
 * the one-second tick, and each tick refreshes the time text and badge. A tap opens the daily
 * reward through the home connections.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The daily reward: the time until the next one, and a badge while one waits.</summary>
public sealed class WindowHomeStagesDailyRewardItem : WindowHomeStagesTile
{

    public void Initialize()
    {
        RestoreSize();
        ShowRoot(true);
        SubscribeTick();
        OnTick();
    }

    public override void OnTick()
    {
        // Without a player the tile keeps its last text and badge until a later tick.
        if (Player?.DailyReward is not { } daily)
            return;
        SetText(TimeHelper.GetBuffTimeLeft(daily.LastTimeTaken));
        ShowDot(daily.IsReady);
    }

    public override void OnClick() => HomeServices.Of(Runtime).Connections.ShowDailyReward();

    protected override void Start()
    {
        Initialize();
    }

    internal static WindowHomeStagesDailyRewardItem Build(Transform parent) =>
        BuildTile<WindowHomeStagesDailyRewardItem>(parent, "DailyReward", HomeLook.Icon("daily_reward"), clickable: true);
}
