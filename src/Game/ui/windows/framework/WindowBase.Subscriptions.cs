namespace Duskwater.Ironvale;

public abstract partial class WindowBase
{
    private SubscriptionScope? _subscriptions;
    private bool _releasedWithObject;

    /// <summary>
    /// The subscriptions of the window while it is shown: released when it closes (a closed window is
    /// kept hidden for reuse, and a hidden window hears nothing) and when it is destroyed. A window
    /// subscribes in its show or its Initialize; after a close the next use starts a fresh scope.
    /// </summary>
    public SubscriptionScope Subscriptions
    {
        get
        {
            if (_subscriptions is null || _subscriptions.IsDisposed)
            {
                _subscriptions = new SubscriptionScope();
                if (!_releasedWithObject)
                {
                    _releasedWithObject = true;
                    this.OwnRelease(ReleaseSubscriptions);
                }
            }
            return _subscriptions;
        }
    }

    /// <summary>Ends what the window subscribed; the manager calls it when the window closes.</summary>
    internal void ReleaseSubscriptions()
    {
        var subscriptions = _subscriptions;
        _subscriptions = null;
        subscriptions?.Dispose();
    }
}
