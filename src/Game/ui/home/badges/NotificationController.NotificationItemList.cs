using Newtonsoft.Json;

namespace Duskwater.Ironvale;

public sealed partial class NotificationController
{
    /// <summary>
    /// The equipment entry: per item, whether it is new or newly upgradable and whether the player has
    /// looked at it. Seen when every listed item is seen. Follows the inventory once subscribed.
    /// </summary>
    public class NotificationItemList : Notification
    {
        private EventSubscription _inventoryChange;

        public NotificationItemList()
        {
            Viewed = true;
        }

        public NotificationItemList(NotificationType id)
            : base(id)
        {
            Viewed = true;
        }

        public List<ItemNotification> Items { get; set; } = [];

        /// <summary>True while <see cref="Check"/> follows the inventory's changes.</summary>
        [JsonIgnore]
        public bool IsSubscribed => _inventoryChange.IsActive;

        public bool Has(string itemId) => Get(itemId) is not null;

        public ItemNotification? Get(string itemId) => Items.Find(i => string.Equals(i.ItemId, itemId, StringComparison.Ordinal));

        /// <summary>Lists a newly opened item as new and unseen; a listed one is left alone. Announces nothing.</summary>
        public void Add(string itemId, bool updated)
        {
            if (Has(itemId))
                return;
            Items.Add(new ItemNotification { ItemId = itemId, IsUpdated = updated, IsNew = true, IsViewed = false });
            CalculateAll();
        }

        /// <summary>An item that becomes ready for an upgrade is unseen again; one that stops counts as seen unless it is still new.</summary>
        public void UpdateLevel(string itemId, bool update)
        {
            var record = Get(itemId);
            if (record is null)
            {
                Add(itemId, update);
            }
            else if (record.IsUpdated != update)
            {
                record.IsUpdated = update;
                record.IsViewed = !record.IsNew && !update;
            }
            CalculateAll();
            RaiseChange("{0} update level ");
        }

        /// <summary>The player looked at the item.</summary>
        public void UpdateView(string itemId, bool update)
        {
            if (!Has(itemId))
                Add(itemId, update);
            var record = Get(itemId)!;
            record.IsNew = false;
            record.IsViewed = true;
            CalculateAll();
            RaiseChange("{0} Update View ");
        }

        public override void CalculateAll() => Viewed = Items.TrueForAll(static i => i.IsViewed);

        /// <summary>Lists the opened and the worn items of <paramref name="inventory"/>; a worn item is never new.</summary>
        public void Check(Core.Inventory inventory)
        {
            ArgumentNullException.ThrowIfNull(inventory);
            foreach (var (id, item) in inventory.Items)
            {
                if (item.State != ItemStateType.IsOpen)
                    continue;
                if (Has(id))
                    UpdateLevel(id, item.IsReadyUpdate);
                else
                    Add(id, item.IsReadyUpdate);
            }
            foreach (var item in inventory.Equipments.Values)
            {
                if (item is null)
                    continue;
                var id = item.StaticItem.Id;
                if (Has(id))
                {
                    UpdateLevel(id, item.IsReadyUpdate);
                }
                else
                {
                    Add(id, item.IsReadyUpdate);
                    Get(id)!.IsNew = false;
                }
            }
        }

        /// <summary>Runs <see cref="Check"/> on every inventory change of the current profile; a second call changes nothing.</summary>
        public void Subscribe()
        {
            if (_inventoryChange.IsActive || EventManager.Instance is not { } bus)
                return;
            _inventoryChange = bus.Subscribe<InventoryChangeEvent>(OnInventoryChange);
        }

        public void UnSubscribe()
        {
            _inventoryChange.Dispose();
            _inventoryChange = default;
        }

        private void OnInventoryChange(InventoryChangeEvent _)
        {
            if (GameContext.Current.Profile.Player?.Inventory is { } inventory)
                Check(inventory);
        }

        /// <summary>One item's badge state.</summary>
        public class ItemNotification
        {
            /// <summary>The static item id.</summary>
            public string ItemId { get; set; } = "";

            /// <summary>The item was ready for an upgrade at the last inventory check.</summary>
            public bool IsUpdated { get; set; }

            /// <summary>Added as a newly opened item and not looked at yet.</summary>
            public bool IsNew { get; set; }

            /// <summary>The player has seen the item's current state.</summary>
            public bool IsViewed { get; set; }
        }
    }
}
