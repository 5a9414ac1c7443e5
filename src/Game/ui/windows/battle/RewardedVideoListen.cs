namespace Duskwater.Ironvale;

/// <summary>
/// A battle window's one subscription to the rewarded-video completions: heard again it moves to the
/// current ad service, never doubling; the window stops it with <see cref="Stop"/> and owns it, so
/// it is stopped with the window at the latest.
/// </summary>
public sealed class RewardedVideoListen : IDisposable
{
    private readonly Action<AdSource, bool> _handler;
    private IAdvertisementService? _ads;

    public RewardedVideoListen(Action<AdSource, bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
    }

    public bool IsHearing => _ads is not null;

    public void Hear()
    {
        Stop();
        if (BattleWindowServices.Current.Ads is not { } ads)
            return;
        ads.OnVideoCompleted += _handler;
        _ads = ads;
    }

    public void Stop()
    {
        if (_ads is { } ads)
            ads.OnVideoCompleted -= _handler;
        _ads = null;
    }

    public void Dispose() => Stop();
}
