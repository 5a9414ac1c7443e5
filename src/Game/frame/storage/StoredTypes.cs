namespace Duskwater.Ironvale;

/// <summary>
/// The one list of classes that may appear under "$type" in the game's files and preferences.
/// Every record that is stored where its base type is declared is registered in <see cref="Create"/>,
/// with the stored name its files use.
/// </summary>
public static class StoredTypes
{
    public const string ModuleName = "Marrowick";

    /// <summary>The game's binder; built once, read-only afterwards.</summary>
    public static StoredTypeBinder Binder { get; } = Create();

    public static StoredTypeBinder Create()
    {
        var binder = new StoredTypeBinder(ModuleName);
        // One line per stored record, as each is written: binder.Register<TRecord>("stored name");
        // Worn items are saved as the record of their kind in a list of plain item records.
        binder.Register<Dto.Armor>("Assets.Scripts.Dto.Armor")
            .Register<Dto.Weapon>("Assets.Scripts.Dto.Weapon")
            .Register<Dto.Implant>("Assets.Scripts.Dto.Implant")
            .Register<Dto.Pet>("Assets.Scripts.Dto.Pet")
            // Abilities are saved in a map of abilities today; registered so one in a list of items saves too.
            .Register<Dto.Ability>("Assets.Scripts.Dto.Ability")
            // A time-reward talent in the map of talents; ad offers and every trigger kind in the shop's files.
            .Register<Dto.TalentTimeReward>("Assets.Scripts.Dto.TalentTimeReward")
            .Register<Dto.ShopOfferAds>("Assets.Scripts.Dto.ShopOfferAds")
            .Register<Dto.ShopTriggerDeath>("Assets.Scripts.Dto.ShopTriggerDeath")
            .Register<Dto.ShopTriggerRealBuy>("Assets.Scripts.Dto.ShopTriggerRealBuy")
            .Register<Dto.ShopTriggerStageLevelComplete>("Assets.Scripts.Dto.ShopTriggerStageLevelComplete")
            // The six badge entry kinds in the list of "notifications".
            .Register<NotificationController.Notification>("Marrowick.Badges.Notification")
            .Register<NotificationController.NotificationNumber>("Marrowick.Badges.NotificationNumber")
            .Register<NotificationController.NotificationBoolean>("Marrowick.Badges.NotificationBoolean")
            .Register<NotificationController.NotificationItemList>("Marrowick.Badges.NotificationItemList")
            .Register<NotificationController.NotificationBooleanList>("Marrowick.Badges.NotificationBooleanList")
            .Register<NotificationController.NotificationNumberList>("Marrowick.Badges.NotificationNumberList");
        return binder;
    }
}
