/*
 * Shows the daily chest of the player's first Subscription1 subscription as a home tile. Start
 * draws the current state and redraws it on each ShopSubscriptionUpdateEvent; in between, a tick
 * each second refreshes the countdown and badge. Without an active subscription the tile hides and
 * its ticks stop until such an event brings it back.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The subscription's daily chest: the wait until it is ready, a badge once it is, taken with a tap.</summary>
public sealed class WindowHomeStageSubscriptionItem : WindowHomeStagesTile
{
    private Core.ShopSubscription? _subscription;

    public void Initialize(Core.ShopSubscription? subscription)
    {
        _subscription = subscription;
        if (subscription is null || !subscription.IsActive)
        {
            ShowRoot(false);
            // Hiding the root leaves the layout element's size in place, so the size is zeroed too
            // and the row closes the gap.
            SetSize(System.Numerics.Vector2.Zero);
            UnsubscribeTick();
            return;
        }
        ShowRoot(true);
        SubscribeTick();
        ShowDot(subscription.IsReadyTakeChest);
        SetSize(new System.Numerics.Vector2(Size, Size));
        OnTick();
    }

    public override void OnTick()
    {
        if (_subscription is { IsActive: true } subscription)
        {
            SetText(subscription.IsReadyTakeChest ? "" : TimeHelper.GetOfferData(subscription.TakeChestTimeLeft));
            ShowDot(subscription.IsReadyTakeChest);
            return;
        }
        // Reached when the subscription lapses between two update events.
        ShowRoot(false);
        UnsubscribeTick();
    }

    public override void OnClick()
    {
        // Taps during the wait do nothing.
        if (_subscription is { IsReadyTakeChest: true } subscription)
            subscription.TakeChest();
    }

    protected override void Start()
    {
        RestoreSize();
        Initialize(Current());
        this.Subscribe<ShopSubscriptionUpdateEvent>(_ => Initialize(Current()));
    }

    private static Core.ShopSubscription? Current() => Player?.Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1);

    internal static WindowHomeStageSubscriptionItem Build(Transform parent) =>
        BuildTile<WindowHomeStageSubscriptionItem>(parent, "Subscription", HomeLook.Icon("subscription"), clickable: true);
}
