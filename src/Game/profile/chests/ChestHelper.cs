using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Chest rows and chest rolls. The row and the card pool follow the last usual stage the player has
/// opened: the cards come from that stage's drop list. Rolls draw from the runtime's random source.
/// Main thread only.
/// </summary>
public static class ChestHelper
{
    /// <summary>The chest a chest pack opens: a usual chest for a usual pack, a rare one for any other rarity.</summary>
    public static Static.Chest? GetChest(Static.ShopPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return GetChest(pack.Rarity == ItemRarity.Usual ? ChestRarity.Usual : ChestRarity.Rare);
    }

    /// <summary>The chest row of that rarity for the last opened usual stage (the chest table's fallback included).</summary>
    public static Static.Chest? GetChest(ChestRarity rarity) => ChestProvider.Instance.GetItem(CurrentStage().Stage?.Id, rarity);

    /// <summary>A new roll of the chest's gold and cards; changes nothing.</summary>
    public static Static.ChestRewardContainer GetItemRewards(Static.Chest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var random = RewardLists.Random();
        var (number, stage) = CurrentStage();
        Log.Info("Get chest to stage " + number);

        var pool = new List<Static.Item>();
        foreach (var id in stage?.DropItems ?? [])
        {
            var item = ItemHelper.GetItem(id);
            if (item is null)
                Log.Error("Item not exist " + id);
            else
                pool.Add(item);
        }

        var result = new Static.ChestRewardContainer();
        var gold = random.Range(chest.GoldMin, chest.GoldMax);
        Log.Info("Drop add gold " + gold);
        result.Currency.Add(new Static.CurrencyContainer(ProfilerWalletCurrencyType.Gold, gold));
        if (pool.Count == 0)
            return result;

        for (var slot = 0; slot < chest.CardSlots; slot++)
            Draw(chest, slot, pool, result, random);
        return result;
    }

    /// <summary>
    /// Rolls the chest, shows the roll, then credits its cards and gold and publishes
    /// <see cref="OpenChestEvent"/>. During the tutorial's chest step the roll holds one more card of
    /// the tutorial item. The caller reports the opening to analytics.
    /// </summary>
    public static void OpenChest(Static.Chest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var player = ProfileContext.CurrentPlayer;
        var reward = GetItemRewards(chest);
        if (!IsStepComplete(player, TutorialStepType.OpenChest) && ItemHelper.GetItem(TutorialConstains.GarantChestItem) is not null)
            AddCards(reward, TutorialConstains.GarantChestItem, 1);

        ProfileContext.Current.Windows.ShowChestItemsReward(chest, reward);
        player.Inventory.Add(reward.ItemContainer);
        player.Wallet.Add(reward.Currency);
        EventManager.Instance?.Publish(new OpenChestEvent(chest));
    }

    /// <summary>
    /// The rarity a draw takes for <paramref name="roll"/> in [0, <paramref name="total"/>]: the entries,
    /// lowest chance first, are tried in turn; one is taken when the roll is at most its own share in
    /// percent, or when it is the last. A taken rarity without candidates passes on to the next entry.
    /// </summary>
    /// <returns>The rarity drawn, or null when no taken entry had a candidate.</returns>
    internal static ItemRarity? TakeRarity(IReadOnlyList<(ItemRarity Rarity, float Chance)> sorted, float total, float roll, Func<ItemRarity, bool> hasCandidates)
    {
        for (var k = 0; k < sorted.Count; k++)
        {
            var (rarity, chance) = sorted[k];
            var share = chance / total * 100f;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} drop {1}:{2}", rarity, chance, share));
            if (roll > share && k < sorted.Count - 1)
                continue;
            if (hasCandidates(rarity))
                return rarity;
            Log.Info("No sush rarity items in drop");
        }
        return null;
    }

    private static void Draw(Static.Chest chest, int slot, List<Static.Item> pool, Static.ChestRewardContainer result, RandomSource random)
    {
        // Draw i reads index i of every chance list, so one more draw than there are lists can happen.
        if (chest.RarityPercent.Count == 0 || slot > chest.RarityPercent.Count)
            return;
        var entries = chest.RarityPercent
            .Select(list => (list.Rarity, Chance: slot < list.Chances.Count ? list.Chances[slot] : 0f))
            .ToList();
        var total = entries.Sum(e => e.Chance);
        if (total <= 0f)
            return;
        // Stable: equal chances keep their list order.
        var sorted = entries.OrderBy(e => e.Chance).ToList();
        var roll = random.Range(0f, total);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Random {0} slot {1} total random {2}", roll, slot, total));

        var rarity = TakeRarity(sorted, total, roll, r => pool.Exists(i => i.Rarity == r));
        if (rarity is not { } taken)
            return;
        var item = pool.FindAll(i => i.Rarity == taken).RandomElement(random);
        Log.Info("Drop add " + item.Id);
        AddCards(result, item.Id, CardsOf(chest, taken, slot));
    }

    /// <summary>The cards of a draw: the rarity's amount for that draw; 0 when the row has no amount for it.</summary>
    private static int CardsOf(Static.Chest chest, ItemRarity rarity, int slot)
    {
        var index = (int)rarity;
        if (index < 0 || index >= chest.RarityAmount.Count)
            return 0;
        var amounts = chest.RarityAmount[index].Amount;
        return slot < amounts.Length ? amounts[slot] : 0;
    }

    /// <summary>Adds to the entry of the id; a new entry only for a positive count, since cards open an item.</summary>
    private static void AddCards(Static.ChestRewardContainer reward, string id, int cards)
    {
        var entry = reward.ItemContainer.Find(c => c.Name == id);
        if (entry is not null)
            entry.Amount += cards;
        else if (cards > 0)
            reward.ItemContainer.Add(new Static.ItemContainer(id, cards));
    }

    private static (int Number, Static.Stage? Stage) CurrentStage()
    {
        var number = ProfileContext.CurrentPlayer.Progress.GetLastOpenedStageNumber(StageType.Usual);
        return (number, StageProvider.Instance.GetItem(StageType.Usual, number, true));
    }

    // The tutorial's own test: the whole tutorial done, or this step recorded.
    private static bool IsStepComplete(IPlayerProfile player, TutorialStepType step) =>
        player.IsTutorialCompleted || player.TutorialSteps.Contains(step);
}
