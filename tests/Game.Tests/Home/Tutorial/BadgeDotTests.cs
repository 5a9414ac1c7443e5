/*
 * Checks the badge dots on the home tabs against a real notification store. Each test builds a dot
 * through Dot, changes the store, the wallet or the tutorial steps, and reads whether the dot is
 * shown and with what number. Handler counts on entries and on the event bus show whether a dot
 * connects once and lets go again.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;
using static Duskwater.Ironvale.NotificationController;

namespace Duskwater.Ironvale.Tests.Home.Tutorial;

public sealed class BadgeDotTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly NotificationController _store = new();
    private readonly Steps _steps = new();

    public BadgeDotTests()
    {
        // The store needs its entries before a dot looks one up, and replacing the tutorial
        // progress lets a test decide which steps count as done.
        _store.Initialize(_rig.Player.Id);
        HomeServices.Of(_rig.Profile.T.Runtime).Tutorial = _steps;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Key and store are assigned before the frame is stepped, so the dot finds its entry when it
    /// starts. Callers get it back already connected, or deactivated if the entry did not suit it.
    /// </summary>
    private T Dot<T>(NotificationType key) where T : NotificationDotExtended, new()
    {
        var tab = new GameObject(_rig.Profile.T.Runtime, "Tab").AddComponent<RectTransform>();
        var dot = NotificationDot.Build<T>(tab.Transform);
        dot.Key = key;
        dot.Store = _store;
        _rig.Profile.T.Step();
        return dot;
    }

    private NotificationItemList Equipment => (NotificationItemList)_store.GetNotification(NotificationType.WindowHomeEquipment)!;

    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, true, "3")]
    public void EquipmentDot_CountsUnseenItems_OnlyAfterTheChestStep(bool chestOpened, bool shown, string number)
    {
        if (chestOpened)
            _steps.Done.Add(TutorialStepType.OpenChest);
        foreach (var id in new[] { "a", "b", "c", "d" })
            Equipment.Add(id, false);
        // Four items are added and one is viewed, which leaves the 3 expected on the dot. Without
        // the chest step the same three stay hidden.
        Equipment.UpdateView("d", false);

        var dot = Dot<NotificationDotHomeEquipment>(NotificationType.WindowHomeEquipment);

        Assert.Equal(shown, dot.IsShown);
        if (shown)
            Assert.Equal(number, dot.NumberText);
        // The list announces its views: the dot follows without an event of its own.
        foreach (var id in new[] { "a", "b", "c" })
            Equipment.UpdateView(id, false);
        Assert.False(dot.IsShown);
    }

    [Fact]
    public void ShopDot_ShowsEveryKey_AfterTheFirstTalent_AndHidesWhenTheyAreSpent()
    {
        var wallet = _rig.Player.Wallet;
        wallet.Add(ProfilerWalletCurrencyType.KeysUsual, 2);
        wallet.Add(ProfilerWalletCurrencyType.KeysRare, 1);
        // Built while the talent step is still missing: three keys are in the wallet, yet the dot
        // stays hidden.
        var before = Dot<NotificationDotHomeShop>(NotificationType.WindowHomeShop);
        Assert.False(before.IsShown);

        _steps.Done.Add(TutorialStepType.GetFirstTalent);
        // A second dot is built because adding to the Done set raises no event that would refresh
        // the first. Its number is the sum of both kinds, 2 usual and 1 rare.
        var dot = Dot<NotificationDotHomeShop>(NotificationType.WindowHomeShop);
        Assert.Equal((true, "3"), (dot.IsShown, dot.NumberText));
        Assert.Equal(3, ((NotificationNumber)_store.GetNotification(NotificationType.WindowHomeShop)!).Value);

        wallet.Add(ProfilerWalletCurrencyType.KeysUsual, -2);
        wallet.Add(ProfilerWalletCurrencyType.KeysRare, -1);
        // Published by hand to make the dot count again; both key balances are now 0.
        EventManager.Instance!.Publish(new CurrencyChangeEvent());
        Assert.False(dot.IsShown);
    }

    [Fact]
    public void ADestroyedDot_LetsGoOfItsEntry()
    {
        var dot = Dot<NotificationDotHomeEquipment>(NotificationType.WindowHomeEquipment);
        // Counted with the dot connected, so its removal must lower the number by exactly one. The
        // step after Destroy gives the removal a frame to take effect.
        var connected = Equipment.ChangeHandlerCount;

        dot.GameObject.Destroy();
        _rig.Profile.T.Step();

        Assert.Equal(connected - 1, Equipment.ChangeHandlerCount);
    }

    [Fact]
    public void ADotBoundAgain_ListensOnce_AndMovesOffTheEntryItLeft()
    {
        var shopDot = Dot<NotificationDotHomeShop>(NotificationType.WindowHomeShop);
        var busHandlers = EventManager.Instance!.AllHandlers().Count();
        // A second Initialize must replace the bus subscription, not add to it, or each event
        // would be handled twice.
        shopDot.Initialize();
        Assert.Equal(busHandlers, EventManager.Instance.AllHandlers().Count());

        var stage = _store.GetNotification(NotificationType.WindowHomeStage)!;
        var talents = _store.GetNotification(NotificationType.WindowHomeTalents)!;
        // Taken before the dot exists. It first joins the stage entry, and after the key changes
        // and Initialize runs, stage must be back at its old count and talents one higher.
        var (onStage, onTalents) = (stage.ChangeHandlerCount, talents.ChangeHandlerCount);
        var dot = Dot<NotificationDotExtended>(NotificationType.WindowHomeStage);
        dot.Key = NotificationType.WindowHomeTalents;
        dot.Initialize();

        Assert.Equal((onStage, onTalents + 1), (stage.ChangeHandlerCount, talents.ChangeHandlerCount));
    }

    [Fact]
    public void ADotWithoutAnEntry_LogsAndDeactivates()
    {
        _rig.Log.ExpectError("Notification None not exist");

        var dot = Dot<NotificationDotHomeShop>(NotificationType.None);

        Assert.Contains("Notification None not exist", _rig.Log.Errors);
        Assert.False(dot.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHomeDotOnAnEntryOfAnotherKind_DeactivatesAndStaysInert()
    {
        // The entry exists here, but it is not the number entry the shop dot works with, so
        // finding one is not enough.
        var dot = Dot<NotificationDotHomeShop>(NotificationType.WindowHomeStage);

        Assert.False(dot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Tutorial progress under the test's control: a step is complete once it is in Done. The
    /// tutorial as a whole is never complete, so dots have to go by the single steps.
    /// </summary>
    private sealed class Steps : ITutorialProgress
    {
        public HashSet<TutorialStepType> Done { get; } = [];

        public bool IsComplete => false;

        public bool IsStepComplete(TutorialStepType step) => Done.Contains(step);

        public bool IsStepReady(TutorialStepType step) => false;
    }
}
