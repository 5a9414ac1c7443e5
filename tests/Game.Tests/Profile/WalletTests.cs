/*
 * Checks the wallet's balances, its separate last-added tallies and the similar Features counters.
 * The rig records currency events, last-added events and the number of saves, and the tests
 * compare these with the calls made. A balance change publishes and saves, a last-added change
 * publishes without saving, and a feature change saves without a currency event.
 */
using Xunit;
using Cur = Duskwater.Ironvale.ProfilerWalletCurrencyType;

namespace Duskwater.Ironvale.Tests.Profile;

public class WalletTests : IDisposable
{
    private readonly ProfileRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static Static.CurrencyContainer C(Cur type, int amount) => new(type, amount);

    [Fact]
    public void NewWallet_Has500GoldAnd15Crystals_InEnumerationOrder()
    {
        var wallet = new Core.Wallet();

        Assert.Equal([(Cur.Gold, 500L), (Cur.Crystals, 15L), (Cur.KeysUsual, 0L), (Cur.KeysRare, 0L)],
            wallet.Currency.Select(p => (p.Key, p.Value)));
        Assert.All(wallet.LastAdded.Values, v => Assert.Equal(0, v));
        Assert.Equal(0, _rig.Saves);
    }

    [Fact]
    public void WalletFromARecord_TakesItsBalances_AndAMissingRecordGivesZeros()
    {
        // The record names two currencies, rarest first. The wallet still lists all four in
        // enumeration order, with zero for those left out.
        var loaded = new Core.Wallet(new Dto.Wallet { Currency = new() { [Cur.KeysRare] = 3, [Cur.Gold] = 42 } });
        var empty = new Core.Wallet(null);

        Assert.Equal([Cur.Gold, Cur.Crystals, Cur.KeysUsual, Cur.KeysRare], loaded.Currency.Keys);
        Assert.Equal((42L, 0L, 3L), (loaded.Get(Cur.Gold), loaded.Get(Cur.Crystals), loaded.Get(Cur.KeysRare)));
        Assert.All(empty.Currency.Values, v => Assert.Equal(0, v));
        Assert.Equal(new Dto.Wallet(loaded).Currency, loaded.Currency);
    }

    [Fact]
    public void SavedWallet_KeysCurrenciesByName_AndLoadsBack()
    {
        var json = Extensions.ToJson(new Dto.Wallet(new Core.Wallet()), Newtonsoft.Json.Formatting.None);

        // The keys are the enumeration's names, so renaming a member would cut saved balances off
        // from their currency, while renumbering would not.
        Assert.Equal("{\"Currency\":{\"Gold\":500,\"Crystals\":15,\"KeysUsual\":0,\"KeysRare\":0}}", json);
        Assert.Equal(500, new Core.Wallet(Extensions.FromJson<Dto.Wallet>(json)).Get(Cur.Gold));
    }

    [Theory]
    [InlineData(30, true, 20, 50)]
    [InlineData(30, true, -50, 0)]
    [InlineData(30, false, 10, 20)]
    [InlineData(30, false, 31, 0)]
    public void AddAndRemove_ClampAtZero_TheEventCarriesTheAmountAsked_AndEachSaves(long start, bool add, long amount, long expected)
    {
        var wallet = new Core.Wallet(new Dto.Wallet { Currency = new() { [Cur.Gold] = start } });

        if (add)
            wallet.Add(Cur.Gold, amount);
        else
            wallet.Remove(Cur.Gold, amount);

        Assert.Equal(expected, wallet.Get(Cur.Gold));
        // The event carries the amount asked for, not the change made: adding -50 to 30 reports
        // -50 though the balance falls by 30. Removals report a positive amount, so the pair alone
        // does not tell an add from a remove.
        Assert.Equal([(Cur.Gold, amount)], _rig.Currency);
        Assert.Equal(1, _rig.Saves);
    }

    [Fact]
    public void ListForms_ApplyEachContainerWithItsOwnEventAndSave_AndIgnoreAbsentOnes()
    {
        var wallet = new Core.Wallet(null);

        wallet.Add([C(Cur.Gold, 10), null, C(Cur.Crystals, 2)]);
        wallet.Remove([C(Cur.Gold, 4)]);
        // The casts choose the overload, as a bare null would fit both the single and the list
        // form.
        wallet.Add((Static.CurrencyContainer?)null);
        wallet.Add((List<Static.CurrencyContainer?>?)null);
        wallet.Remove([]);

        Assert.Equal((6L, 2L), (wallet.Get(Cur.Gold), wallet.Get(Cur.Crystals)));
        Assert.Equal([(Cur.Gold, 10L), (Cur.Crystals, 2L), (Cur.Gold, 4L)], _rig.Currency);
        // One save per container, not per call: two from the first list, one from the removal, and
        // none for null or empty input.
        Assert.Equal(3, _rig.Saves);
    }

    [Fact]
    public void Has_CoversAbsentAndZeroContainers_AndAListFailsAtTheFirstShortfall()
    {
        var wallet = new Core.Wallet(new Dto.Wallet { Currency = new() { [Cur.Gold] = 100 } });

        Assert.True(wallet.Has(Cur.Gold, 100));
        Assert.False(wallet.Has(Cur.Gold, 101));
        Assert.True(wallet.Has(C(Cur.KeysRare, 0)));
        Assert.True(wallet.Has((Static.CurrencyContainer?)null));
        Assert.False(wallet.Has(C(Cur.KeysRare, 1)));
        Assert.True(wallet.Has([]));
        Assert.True(wallet.Has((List<Static.CurrencyContainer?>?)null));
        // Each container is compared with the whole balance, not with what the earlier ones leave:
        // 60 and 100 both pass against 100 Gold.
        Assert.True(wallet.Has([C(Cur.Gold, 60), C(Cur.Gold, 100)]));
        Assert.False(wallet.Has([C(Cur.Gold, 60), C(Cur.Crystals, 1), C(Cur.Gold, 1)]));
    }

    [Fact]
    public void LastAdded_CountsUpAndDown_WithoutSaving()
    {
        var wallet = new Core.Wallet();

        wallet.AddLastAdded(Cur.Gold, 40);
        wallet.RemoveLastAdded(Cur.Gold, 15);
        Assert.Equal(25, wallet.GetLastAdded(Cur.Gold));
        // 25 - 30 stops at 0.
        wallet.RemoveLastAdded(Cur.Gold, 30);
        Assert.Equal(0, wallet.GetLastAdded(Cur.Gold));
        wallet.AddLastAdded(Cur.Crystals, 3);
        wallet.ClearLastAdded(Cur.Crystals);

        Assert.Equal(0, wallet.GetLastAdded(Cur.Crystals));
        // Adding reports the amount, while removing and clearing both report 0, so a listener has
        // to read the tally itself for the current value.
        Assert.Equal([(Cur.Gold, 40L), (Cur.Gold, 0L), (Cur.Gold, 0L), (Cur.Crystals, 3L), (Cur.Crystals, 0L)], _rig.LastAdded);
        Assert.Equal(0, _rig.Saves);
        Assert.Equal(500, wallet.Get(Cur.Gold));
    }

    [Fact]
    public void Features_StartAtZero_ClampAtZero_AndSaveWithoutAnEvent()
    {
        var features = new Core.Features();
        var loaded = new Core.Features(new Dto.Features { Currency = new() { [ProfileFeaturesType.Resurrection] = 2 } });

        // Removing from zero changes nothing but still saves, unlike the refused actions of other
        // types.
        features.Remove(ProfileFeaturesType.Resurrection, 1);
        Assert.Equal(0, features.Get(ProfileFeaturesType.Resurrection));
        Assert.Equal(1, _rig.Saves);

        loaded.Add([new Static.FeatureContainer(ProfileFeaturesType.Resurrection, 3)]);
        Assert.Equal(5, loaded.Get(ProfileFeaturesType.Resurrection));
        Assert.True(loaded.Has(new Static.FeatureContainer(ProfileFeaturesType.Resurrection, 5)));
        Assert.False(loaded.Has([new Static.FeatureContainer(ProfileFeaturesType.Resurrection, 6)]));
        Assert.True(features.Has(new Static.FeatureContainer(ProfileFeaturesType.Resurrection, 0)));
        // Both Features objects share the rig's save count: one save from the removal and one from
        // the add.
        Assert.Equal(2, _rig.Saves);
        Assert.Empty(_rig.Currency);
    }
}
