namespace Duskwater.Ironvale.Core;

/// <summary>
/// A live inventory item: the table item plus the player's level and cards. Cards won open it;
/// enough cards raise its level. Card changes and upgrades save the profile and publish
/// <see cref="InventoryChangeEvent"/>. The table item is never written to. Main thread only.
/// </summary>
public class Item
{
    /// <summary>A new item: level 0, no cards, closed.</summary>
    public Item(Static.Item staticItem)
        : this(staticItem, null)
    {
    }

    /// <summary>An item as it was saved; the stored state is recomputed from its cards and level.</summary>
    public Item(Static.Item staticItem, Dto.Item? record)
    {
        ArgumentNullException.ThrowIfNull(staticItem);
        StaticItem = staticItem;
        MaxLevel = GetMaxLevel();
        if (record is not null)
        {
            Level = SavedRange.Clamp(staticItem.Id + " Level", record.Level, 0, int.MaxValue);
            Cards = SavedRange.Clamp(staticItem.Id + " Cards", record.Cards, 0, int.MaxValue);
            State = record.State;
        }
        State = Cards > 0 || Level > 0 ? ItemStateType.IsOpen : ItemStateType.IsClosed;
        MaxCard = GetMaxCards();
    }

    public Static.Item StaticItem { get; }

    /// <summary>Upgrade level, from 0.</summary>
    public int Level { get; private set; }

    /// <summary>Cards collected towards the next level; never negative.</summary>
    public int Cards { get; private set; }

    /// <summary>The highest level: the improvement row's value count minus 1, or 0 without a row.</summary>
    public int MaxLevel { get; }

    /// <summary>Cards needed for the next level.</summary>
    public int MaxCard { get; private set; }

    public ItemStateType State { get; private set; }

    public bool IsMaxLevel => Level >= MaxLevel;

    public bool IsReadyUpdate => Cards >= MaxCard && !IsMaxLevel;

    public int GetMaxLevel()
    {
        var row = ItemImprovementProvider.Instance.GetItem(StaticItem.Id);
        return row is null ? 0 : Math.Max(0, row.Value.Length - 1);
    }

    /// <summary>The card need of the current level by the item's rarity; 0 from the last level on, or without a card row.</summary>
    public int GetMaxCards()
    {
        var row = CardProvider.Instance.GetItem(true, StaticItem.Rarity);
        if (row is null || Level >= row.Values.Length - 1)
            return 0;
        return Level < 0 ? row.Values[0] : row.Values[Level];
    }

    /// <summary>Adds cards (a negative count takes them, never below 0) and opens the item.</summary>
    public void AddCards(int n)
    {
        Cards = (int)Math.Max(0, Math.Min((long)Cards + n, int.MaxValue));
        State = ItemStateType.IsOpen;
        Changed();
    }

    /// <summary>Raises the level by one for the cards it needs; false, with nothing changed, when it is not ready. Gold is charged by the caller.</summary>
    public bool Upgrade()
    {
        if (!IsReadyUpdate)
            return false;
        var row = ItemImprovementProvider.Instance.GetItem(StaticItem.Id);
        if (Level + 1 >= (row?.Value.Length ?? 0))
            return false;
        var need = GetMaxCards();
        Level += 1;
        Cards = Math.Max(0, Cards - need);
        MaxCard = GetMaxCards();
        Changed();
        return true;
    }

    /// <summary>One card less; with none left, one level less (not below 0) and the cards of that level.</summary>
    public void RemoveCard()
    {
        if (Cards > 0)
        {
            Cards -= 1;
        }
        else
        {
            if (Level >= 1)
                Level -= 1;
            Cards = GetMaxCards();
        }
        Changed();
    }

    /// <summary>Back to a closed item of level 0 without cards; no save and no event.</summary>
    public void Clear()
    {
        Cards = 0;
        Level = 0;
        State = ItemStateType.IsClosed;
        OnClear();
    }

    public override string ToString() => $"{StaticItem.Id} level {Level} cards {Cards}/{MaxCard}";

    /// <summary>Runs at the end of <see cref="Clear"/>: the kind's own clearing.</summary>
    protected virtual void OnClear()
    {
    }

    /// <summary>The item's improvement value at its level, 0 once the level is past the row.</summary>
    protected float ImprovementValue()
    {
        var value = WeaponHelper.GetImprovementStat(StaticItem, Level);
        var levels = WeaponHelper.GetMaxStatLevel(StaticItem);
        return levels < Level ? 0f : value;
    }

    private static void Changed()
    {
        ProfileSaveHook.Save();
        EventManager.Instance?.Publish(new InventoryChangeEvent());
    }
}
