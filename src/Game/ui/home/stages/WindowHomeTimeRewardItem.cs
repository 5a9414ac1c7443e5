using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The talent time reward, once learned: the time since it was last taken, and a badge while it can be taken.</summary>
public sealed class WindowHomeTimeRewardItem : WindowHomeStagesTile
{
    private Core.TalentTimeReward? _talent;
    // Until the talent is learned the tile waits for it.
    private SubscriptionScope? _waiting;

    public void Initialize()
    {
        UnsubscribeTick();
        _waiting?.Clear();
        if (Player?.Talents.GetTalent(TalentsType.TimeReward) is Core.TalentTimeReward talent)
        {
            _talent = talent;
            RestoreSize();
            ShowRoot(true);
            SubscribeTick();
            OnTick();
            return;
        }
        _talent = null;
        (_waiting ??= Own(new SubscriptionScope())).Subscribe<TalentChangeEvent>(_ => Initialize());
        ShowRoot(false);
    }

    public override void OnTick()
    {
        if (_talent is null)
        {
            ShowRoot(false);
            UnsubscribeTick();
            return;
        }
        SetText(TimeHelper.GetOfferData(ProfileClock.NowUnixSeconds - _talent.LastTimeTaken));
        ShowDot(_talent.CanTake);
    }

    public override void OnClick()
    {
        if (_talent is not null)
            HomeServices.Of(Runtime).Connections.ShowTimeReward(_talent, true);
    }

    protected override void Start()
    {
        Initialize();
    }

    internal static WindowHomeTimeRewardItem Build(Transform parent) =>
        BuildTile<WindowHomeTimeRewardItem>(parent, "TimeReward", HomeLook.Icon("time_reward"), clickable: true);
}
