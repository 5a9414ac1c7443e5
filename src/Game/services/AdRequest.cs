namespace Duskwater.Ironvale;

/// <summary>
/// One rewarded or interstitial show asked of the ad service. It is answered exactly once: shown,
/// not shown, or cancelled by a later request (not shown). Its own callback hears only its own
/// answer, so a cancelled request never reaches a newer requester of the same source.
/// </summary>
public sealed class AdRequest
{
    private Action<bool>? _onCompleted;

    internal AdRequest(int id, AdSource source, Action<bool>? onCompleted)
    {
        Id = id;
        Source = source;
        _onCompleted = onCompleted;
    }

    /// <summary>Increasing per ad service, from 1.</summary>
    public int Id { get; }

    public AdSource Source { get; }

    public bool IsCompleted { get; private set; }

    /// <summary>Whether the ad was shown; meaningful once <see cref="IsCompleted"/>.</summary>
    public bool Shown { get; private set; }

    /// <summary>Records the answer; false when it had been answered already.</summary>
    internal bool Complete(bool shown)
    {
        if (IsCompleted)
            return false;
        IsCompleted = true;
        Shown = shown;
        var callback = _onCompleted;
        _onCompleted = null;
        callback?.Invoke(shown);
        return true;
    }
}
