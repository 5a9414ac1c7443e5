namespace Duskwater.Ironvale;

/// <summary>The kinds of subscription; there is one.</summary>
public enum SubscriptionType
{
    Subscription1 = 0,
}
