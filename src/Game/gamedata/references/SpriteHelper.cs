using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Every icon and picture of the interface: by resource path, with "item_default" as the fallback
/// where one is named, or from the reference tables. A missing picture without a fallback gives none,
/// and the caller's image then shows nothing. Ids that are not valid resource names count as missing.
/// </summary>
public static class SpriteHelper
{
    public const string IconsFolder = "Graphics/Icons/";
    public const string DefaultIcon = "item_default";
    public const string OffersFolder = "Graphics/BuffsOffers/";
    public const string StagePictureFormat = "{0}stage_picture_{1}";
    public const string StagesFolder = "Graphics/Stages/";
    public const string ShopPacksFolder = "Graphics/Atlases/shop_packs/";

    /// <summary>"Graphics/Icons/" + id; when missing, the default icon if asked for.</summary>
    public static Sprite? GetIcon(string? id, bool loadDefault) =>
        Find(IconsFolder + id) ?? (loadDefault ? Default() : null);

    /// <summary>The ability's own icon, else its parent's, else the default icon.</summary>
    public static Sprite? GetAbilityIcon(Static.Ability? ability)
    {
        if (ability is null)
            return null;
        return GetIcon(ability.Id, false) ?? GetIcon(ability.Parent, true);
    }

    public static Sprite? GetTalentPicture(Static.Talent? talent) => talent is null ? null : GetIcon(talent.Id, true);

    public static Sprite? GetFortuneRewardIcon(Static.FortuneReward? reward) => reward is null ? null : GetIcon(reward.Id, true);

    /// <summary>"Graphics/BuffsOffers/" + the category's name, else the default icon.</summary>
    public static Sprite? GetOfferIconByCategory(ShopPackCategory category) => Find(OffersFolder + category) ?? Default();

    public static Sprite? GetOfferIconByCategory(Static.ShopPack pack) => GetOfferIconByCategory(pack.Category);

    /// <summary>The picture of stage number i ("Graphics/Stages/stage_picture_" + i); no fallback.</summary>
    public static Sprite? GetStagePicture(int i) =>
        Find(string.Format(CultureInfo.InvariantCulture, StagePictureFormat, StagesFolder, i));

    /// <summary>The shop-pack sprite named after the pack's id, else after its family id; none otherwise.</summary>
    public static Sprite? GetShopPackSprite(Static.ShopPack pack)
    {
        var sprites = Runtime().Resources.LoadAll<Sprite>(ShopPacksFolder);
        return sprites.FirstOrDefault(s => s.Name == pack.Id) ?? sprites.FirstOrDefault(s => s.Name == pack.OriginalId);
    }

    /// <summary>The icon of a wallet currency; any other value logs an error and gives the default icon.</summary>
    public static Sprite? GetCurrencyIcon(ProfilerWalletCurrencyType type)
    {
        var sprites = Sprites();
        switch (type)
        {
            case ProfilerWalletCurrencyType.Gold:
                return sprites.GoldIcon;
            case ProfilerWalletCurrencyType.Crystals:
                return sprites.CrystalsIcon;
            case ProfilerWalletCurrencyType.KeysUsual:
                return sprites.KeyUsualIcon;
            case ProfilerWalletCurrencyType.KeysRare:
                return sprites.KeyRareIcon;
            default:
                Log.Error($"No currency icon for the value {(int)type} of type; the default icon is shown.");
                return Default();
        }
    }

    public static Sprite? GetItemTypeIcon(ItemType type) => Sprites().GetItemTypeSprite(type);

    public static Sprite? GetItemBorderPicture(ItemRarity rarity) => Sprites().GetItemBorderType(rarity);

    public static Sprite? GetAbilityRaritySlot(ItemRarity rarity) => Sprites().GetAbilityRaritySlotSprites(rarity);

    public static Sprite? GetCardPicture(ItemRarity rarity) => Sprites().GetCardRaritySprites(rarity);

    public static Sprite? GetCardRandomPicture(ItemRarity rarity) => Sprites().GetCardRandomRaritySprites(rarity);

    public static Sprite? GetChestRarityBorderByType(ChestRarity rarity) => Sprites().GetChestRarityBorderByType(rarity);

    public static Sprite? GetFeatureByType(ProfileFeaturesType type) => Sprites().GetFeatureByType(type);

    /// <summary>The icon of the first stat record of the type; none without one.</summary>
    public static Sprite? GetStatIcon(StatType type) => Sprites().GetStatSprite(type)?.Icon;

    private static DataReferencesSprites Sprites() => DataReferences.Of(Runtime()).SpriteData;

    private static Sprite? Default() => Find(DefaultIcon);

    /// <summary>The sprite at a path; a miss is normal here, so it is looked for without an error line.</summary>
    private static Sprite? Find(string path)
    {
        var resources = Runtime().Resources;
        return resources.Exists<Sprite>(path) ? resources.Load<Sprite>(path) : null;
    }

    private static GameRuntime Runtime() =>
        GameRuntime.Current ?? throw new InvalidOperationException("Sprites need a runtime current on this thread.");
}
