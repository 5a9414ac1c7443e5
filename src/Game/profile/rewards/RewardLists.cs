using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The reward-list steps that packs, daily rewards and the time reward share: merging amounts of one
/// kind, and random cards drawn from the drop lists of the stages the player has opened.
/// </summary>
internal static class RewardLists
{
    /// <summary>
    /// The items of the drop lists of the usual stages 0 up to the last opened one (inactive stages
    /// included, with the stage lookup's fallback), each item once, in order; ids without an item are left out.
    /// </summary>
    public static List<Static.Item> CardPool(IPlayerProfile player)
    {
        var pool = new List<Static.Item>();
        var last = player.Progress.GetLastOpenedStageNumber(StageType.Usual);
        for (var number = 0; number <= last; number++)
        {
            var stage = StageProvider.Instance.GetItem(StageType.Usual, number, true);
            foreach (var id in stage?.DropItems ?? [])
            {
                var item = ItemHelper.GetItem(id);
                if (item is not null && !pool.Contains(item))
                    pool.Add(item);
            }
        }
        return pool;
    }

    /// <summary>
    /// One random-card entry: a uniformly chosen pool item of the entry's rarity gets the entry's amount,
    /// added to the list's entry of that id or appended. Nothing when the pool has no item of the rarity
    /// or the player does not own the one chosen; there is no second pick.
    /// </summary>
    public static void RollCards(Static.RarityContainer entry, List<Static.Item> pool, List<Static.ItemContainer> items, Core.Inventory inventory, RandomSource random)
    {
        var candidates = pool.FindAll(i => i.Rarity == entry.Rarity);
        if (candidates.Count == 0)
            return;
        var pick = candidates.RandomElement(random);
        if (inventory.GetItemById(pick.Id) is null)
            return;
        var existing = items.Find(i => i.Name == pick.Id);
        if (existing is not null)
            existing.Amount += entry.Amount;
        else
            items.Add(new Static.ItemContainer(pick.Id, entry.Amount));
    }

    /// <summary>Adds the amount to the list's entry of the same currency, or appends a copy.</summary>
    public static void Merge(List<Static.CurrencyContainer> list, Static.CurrencyContainer entry)
    {
        var existing = list.Find(c => c.Type == entry.Type);
        if (existing is not null)
            existing.Amount += entry.Amount;
        else
            list.Add(new Static.CurrencyContainer(entry.Type, entry.Amount));
    }

    public static void Merge(List<Static.FeatureContainer> list, Static.FeatureContainer entry)
    {
        var existing = list.Find(f => f.Type == entry.Type);
        if (existing is not null)
            existing.Amount += entry.Amount;
        else
            list.Add(new Static.FeatureContainer(entry.Type, entry.Amount));
    }

    /// <summary>Copies of the entries, in order, not merged.</summary>
    public static IEnumerable<Static.ItemContainer> Copies(IEnumerable<Static.ItemContainer> items) =>
        items.Select(i => new Static.ItemContainer(i.Name, i.Amount));

    /// <summary>The meta-game's rule source: the current profile context's own seeded one, never the runtime's cosmetic source.</summary>
    public static RandomSource Random() => ProfileContext.Current.Random;
}
