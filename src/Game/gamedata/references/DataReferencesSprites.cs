using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The interface's sprites indexed by the game's enumerations, and the single icons of the currencies,
/// the energy and the weapon classes. Filled from "Graphics/References/": a folder per array with one
/// picture per enumeration value name, one picture per single icon.
/// </summary>
public sealed class DataReferencesSprites
{
    public const string Folder = "Graphics/References/";
    public const string MissingSpriteLog = "Can't find sprite for ";

    public Sprite?[] ItemTypeSprites = [];
    public Sprite?[] ItemTypeBorderSprites = [];
    public Sprite?[] AbilityRaritySlotSprites = [];
    public Sprite?[] CardRaritySprites = [];
    public Sprite?[] CardRandomRaritySprites = [];
    public Sprite?[] ChestRarityBorderSprites = [];
    public Sprite?[] FeaturesSprites = [];
    public List<StatSprite> StatSprites = [];
    public Sprite? GoldIcon;
    public Sprite? CrystalsIcon;
    public Sprite? EnergyIcon;
    public Sprite? KeyUsualIcon;
    public Sprite? KeyRareIcon;
    public Sprite? MediumWeapon;
    public Sprite? HeavyWeapon;

    /// <summary>A stat and its icon.</summary>
    public sealed class StatSprite
    {
        public StatType Type;
        public Sprite? Icon;
    }

    public Sprite? GetItemTypeSprite(ItemType type) => Lookup(ItemTypeSprites, (int)type, type.ToString());

    public Sprite? GetItemBorderType(ItemRarity rarity) => Lookup(ItemTypeBorderSprites, (int)rarity, rarity.ToString());

    public Sprite? GetAbilityRaritySlotSprites(ItemRarity rarity) => Lookup(AbilityRaritySlotSprites, (int)rarity, rarity.ToString());

    public Sprite? GetCardRaritySprites(ItemRarity rarity) => Lookup(CardRaritySprites, (int)rarity, rarity.ToString());

    public Sprite? GetCardRandomRaritySprites(ItemRarity rarity) => Lookup(CardRandomRaritySprites, (int)rarity, rarity.ToString());

    public Sprite? GetChestRarityBorderByType(ChestRarity rarity) => Lookup(ChestRarityBorderSprites, (int)rarity, rarity.ToString());

    public Sprite? GetFeatureByType(ProfileFeaturesType type) => Lookup(FeaturesSprites, (int)type, type.ToString());

    /// <summary>The first record of the stat; null when there is none.</summary>
    public StatSprite? GetStatSprite(StatType type) => StatSprites.FirstOrDefault(s => s.Type == type);

    /// <summary>Fills the tables from the reference pictures under the content root.</summary>
    public static DataReferencesSprites Load(ResourceStore resources)
    {
        return new DataReferencesSprites
        {
            ItemTypeSprites = Array<ItemType>(resources, nameof(ItemTypeSprites)),
            ItemTypeBorderSprites = Array<ItemRarity>(resources, nameof(ItemTypeBorderSprites)),
            AbilityRaritySlotSprites = Array<ItemRarity>(resources, nameof(AbilityRaritySlotSprites)),
            CardRaritySprites = Array<ItemRarity>(resources, nameof(CardRaritySprites)),
            CardRandomRaritySprites = Array<ItemRarity>(resources, nameof(CardRandomRaritySprites)),
            ChestRarityBorderSprites = Array<ChestRarity>(resources, nameof(ChestRarityBorderSprites)),
            FeaturesSprites = Array<ProfileFeaturesType>(resources, nameof(FeaturesSprites)),
            StatSprites = Enum.GetValues<StatType>()
                .Where(t => resources.Exists<Sprite>(Folder + nameof(StatSprites) + "/" + t))
                .Select(t => new StatSprite { Type = t, Icon = resources.Load<Sprite>(Folder + nameof(StatSprites) + "/" + t) })
                .ToList(),
            GoldIcon = resources.Load<Sprite>(Folder + nameof(GoldIcon)),
            CrystalsIcon = resources.Load<Sprite>(Folder + nameof(CrystalsIcon)),
            EnergyIcon = resources.Load<Sprite>(Folder + nameof(EnergyIcon)),
            KeyUsualIcon = resources.Load<Sprite>(Folder + nameof(KeyUsualIcon)),
            KeyRareIcon = resources.Load<Sprite>(Folder + nameof(KeyRareIcon)),
            MediumWeapon = resources.Load<Sprite>(Folder + nameof(MediumWeapon)),
            HeavyWeapon = resources.Load<Sprite>(Folder + nameof(HeavyWeapon)),
        };
    }

    /// <summary>The element at the value; past the end, an error line and the first element (none for an empty array).</summary>
    private static Sprite? Lookup(Sprite?[] sprites, int index, string valueName)
    {
        if (index >= 0 && index < sprites.Length)
            return sprites[index];
        Log.Error(MissingSpriteLog + valueName);
        return sprites.Length > 0 ? sprites[0] : null;
    }

    /// <summary>One picture per enumeration value, indexed by the value (the enumerations run from 0 without gaps).</summary>
    private static Sprite?[] Array<T>(ResourceStore resources, string field) where T : struct, Enum
    {
        // By the signed value; not through LINQ, whose ordering is compiled afresh at every start for
        // each enumeration.
        var values = Enum.GetValues<T>();
        var keys = new int[values.Length];
        for (var i = 0; i < values.Length; i++)
            keys[i] = Convert.ToInt32(values[i], System.Globalization.CultureInfo.InvariantCulture);
        var order = Extensions.StableOrder(keys);
        var sprites = new Sprite?[values.Length];
        for (var i = 0; i < order.Length; i++)
            sprites[i] = resources.Load<Sprite>(Folder + field + "/" + values[order[i]]);
        return sprites;
    }
}
