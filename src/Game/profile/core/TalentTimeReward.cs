using Duskwater.Engine;

namespace Duskwater.Ironvale.Core;

/// <summary>
/// The time-reward talent: gold accrues per minute and item cards per hour, each capped at 72 hours'
/// worth, and wait to be collected. Accrual is lazy: <see cref="Calculate"/> credits the whole periods
/// that have passed since the last calculation. Collecting empties the waiting rewards and keeps the
/// tick clocks. Card picks draw from the runtime's random source. Main thread only.
/// </summary>
public sealed class TalentTimeReward : Talent
{
    /// <summary>The span a full reward covers: 72 hours.</summary>
    public const int FullSeconds = 259_200;

    /// <summary>A talent just learned: nothing waiting, every clock at now.</summary>
    public TalentTimeReward(Static.Talent staticTalent)
        : base(staticTalent)
    {
        var now = ProfileClock.NowUnixSeconds;
        LastTimeTaken = now;
        LastTimeСalculatedGold = now;
        LastTimeСalculatedCard = now;
    }

    /// <summary>
    /// A loaded talent. Times in the future load as now, and so do calculation times of 0; negative
    /// waiting gold and waiting card counts below 1 are dropped.
    /// </summary>
    public TalentTimeReward(Static.Talent staticTalent, Dto.TalentTimeReward record)
        : base(staticTalent, record.Level)
    {
        var now = ProfileClock.NowUnixSeconds;
        foreach (var (id, count) in record.CardsReward ?? [])
            if (id is not null && count > 0)
                CardsReward[id] = count;
        GoldReward = Math.Max(record.GoldReward, 0);
        var taken = SavedRange.Time("talent time reward LastTimeTaken", record.LastTimeTaken);
        LastTimeTaken = taken > now ? now : taken;
        LastTimeСalculatedGold = CalculationTime(SavedRange.Time("talent time reward LastTimeСalculatedGold", record.LastTimeСalculatedGold), now);
        LastTimeСalculatedCard = CalculationTime(SavedRange.Time("talent time reward LastTimeСalculatedCard", record.LastTimeСalculatedCard), now);
    }

    /// <summary>Seconds per card tick.</summary>
    public int CardPeriod { get; } = 3600;

    /// <summary>Seconds per gold tick.</summary>
    public int GoldPeriod { get; } = 60;

    /// <summary>Unix seconds of the last collection.</summary>
    public long LastTimeTaken { get; private set; }

    /// <summary>Unix seconds up to which card ticks are counted. The C after "LastTime" is the Cyrillic Es, as in the save record.</summary>
    public long LastTimeСalculatedCard { get; private set; }

    /// <summary>Unix seconds up to which gold ticks are counted. The C after "LastTime" is the Cyrillic Es, as in the save record.</summary>
    public long LastTimeСalculatedGold { get; private set; }

    /// <summary>Cards waiting per item id, in the order they first came.</summary>
    public OrderedDictionary<string, int> CardsReward { get; private set; } = new(StringComparer.Ordinal);

    public long GoldReward { get; private set; }

    /// <summary>The tier of the talent's level; the last tier past the table; null for an empty table.</summary>
    public Static.TalentTimeReward? TalentData
    {
        get
        {
            var list = TalentsProvider.Instance.TalentTimeRewardList;
            return list.Count == 0 ? null : list[Math.Min(Level, list.Count - 1)];
        }
    }

    public int MaxCards => CardPeriod == 0 ? 0 : FullSeconds / CardPeriod;

    public int MaxGold => GoldPeriod == 0 ? 0 : FullSeconds / GoldPeriod;

    /// <summary>Something waits to be collected.</summary>
    public bool CanTake => GoldReward > 0 || CardsReward.Count > 0;

    public override Dto.Talent ToDto() => new Dto.TalentTimeReward(this);

    /// <summary>
    /// Credits the card and gold ticks of the whole periods passed since the last calculation, up to the
    /// caps, keeps the part of a period already run, saves when something was credited and publishes
    /// <see cref="TimeRewardChangeEvent"/>. Nothing happens when the tier table is empty.
    /// </summary>
    public void Calculate()
    {
        var data = TalentData;
        if (data is null)
            return;
        var now = ProfileClock.NowUnixSeconds;
        var player = ProfileContext.CurrentPlayer;

        var elapsed = now - LastTimeСalculatedCard;
        var ticks = CardPeriod == 0 ? 0 : elapsed / CardPeriod;
        var waiting = CardsReward.Values.Sum(c => (long)c);
        if (ticks + waiting > MaxCards)
        {
            ticks = MaxCards - waiting;
            if (ticks <= 0)
                LastTimeСalculatedCard = now;
        }
        if (ticks > 0)
        {
            LastTimeСalculatedCard = now - elapsed % CardPeriod;
            var pool = RewardLists.CardPool(player);
            if (pool.Count > 0)
            {
                // Rarest first; the rarities of one value keep their table order.
                var chances = data.Rarity.OrderByDescending(r => r.Rarity).ToList();
                var random = RewardLists.Random();
                var lastDropped = "";
                for (var k = 0; k < ticks; k++)
                {
                    var id = CardTick(chances, pool, lastDropped, player.Inventory, random.Value, random);
                    if (id is null)
                        continue;
                    lastDropped = id;
                    CardsReward[id] = CardsReward.GetValueOrDefault(id) + data.Cards;
                }
            }
            ProfileSaveHook.Save();
        }

        elapsed = now - LastTimeСalculatedGold;
        ticks = GoldPeriod == 0 ? 0 : elapsed / GoldPeriod;
        var credited = CreditedGoldTicks(data);
        if (ticks + credited > MaxGold)
        {
            ticks = MaxGold - credited;
            if (ticks <= 0)
                LastTimeСalculatedGold = now;
        }
        if (ticks > 0)
        {
            LastTimeСalculatedGold = now - elapsed % GoldPeriod;
            GoldReward += ticks * data.Gold;
            ProfileSaveHook.Save();
        }
        EventManager.Instance?.Publish(new TimeRewardChangeEvent());
    }

    /// <summary>
    /// Collects: every waiting card times <paramref name="multiplier"/> into the inventory, the waiting
    /// gold times it into the wallet; then nothing waits, the collection time is now, the profile is
    /// saved, the cards are shown and <see cref="TimeRewardChangeEvent"/> is published. The tick clocks
    /// are not touched.
    /// </summary>
    /// <returns>False, with nothing done, when nothing waits.</returns>
    public bool Take(int multiplier)
    {
        if (!CanTake)
            return false;
        var player = ProfileContext.CurrentPlayer;
        var items = new List<Static.ItemContainer>();
        foreach (var (id, count) in CardsReward)
        {
            var cards = multiplier * count;
            player.Inventory.Add(id, cards);
            items.Add(new Static.ItemContainer(id, cards));
        }
        player.Wallet.Add(ProfilerWalletCurrencyType.Gold, GoldReward * multiplier);
        GoldReward = 0;
        LastTimeTaken = ProfileClock.NowUnixSeconds;
        CardsReward = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        ProfileSaveHook.Save();
        ProfileContext.Current.Windows.ShowShopReward(items, [], [], 0, null);
        EventManager.Instance?.Publish(new TimeRewardChangeEvent());
        return true;
    }

    /// <summary>
    /// Seconds until the gold is full: the gold ticks still missing, counting those already credited and
    /// those run but not yet credited, times the period, less the part of the current period already
    /// run; never below 0.
    /// </summary>
    public long GetTimeLeftForFull()
    {
        if (GoldPeriod == 0)
            return 0;
        var elapsed = Math.Max(0, ProfileClock.NowUnixSeconds - LastTimeСalculatedGold);
        var counted = CreditedGoldTicks(TalentData) + elapsed / GoldPeriod;
        return Math.Max(0, (MaxGold - counted) * GoldPeriod - elapsed % GoldPeriod);
    }

    /// <summary>
    /// One card tick for <paramref name="roll"/> in [0, 1]: the chances, rarest first, are tried in
    /// turn, each against its own chance. A rarity's candidates lose the last dropped item when more
    /// than one is left; a pick that the player does not own passes on to the next rarity.
    /// </summary>
    /// <returns>The id that gets the cards, or null when the tick gives nothing.</returns>
    internal static string? CardTick(IReadOnlyList<Static.RarityChanceContainer> chances, IReadOnlyList<Static.Item> pool, string lastDropped, Inventory inventory, float roll, RandomSource random)
    {
        foreach (var chance in chances)
        {
            if (chance.Amount < roll)
                continue;
            var candidates = pool.Where(i => i.Rarity == chance.Rarity).ToList();
            if (candidates.Count > 1)
            {
                var last = candidates.FindIndex(i => i.Id == lastDropped);
                if (last >= 0)
                    candidates.RemoveAt(last);
            }
            if (candidates.Count == 0)
                continue;
            var pick = candidates.RandomElement(random);
            if (inventory.GetItemById(pick.Id) is not null)
                return pick.Id;
        }
        return null;
    }

    /// <summary>The gold ticks the waiting gold stands for, rounded up so that the gold cap holds after a tier change.</summary>
    private long CreditedGoldTicks(Static.TalentTimeReward? data) =>
        data is null || data.Gold <= 0 ? 0 : (GoldReward + data.Gold - 1) / data.Gold;

    private static long CalculationTime(long saved, long now) => saved == 0 || saved > now ? now : saved;
}
