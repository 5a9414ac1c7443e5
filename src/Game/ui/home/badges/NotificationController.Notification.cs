using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

public sealed partial class NotificationController
{
    /// <summary>
    /// One tab's badge entry: whether its content was seen. <see cref="Viewed"/> false is the state worth a badge.
    /// </summary>
    public class Notification
    {
        private readonly List<Action> _handlers = [];

        public Notification()
        {
        }

        public Notification(NotificationType id) => Id = id;

        public NotificationType Id { get; set; }

        public bool Viewed { get; set; }

        /// <summary>Raised after each announced change, handlers in the order of connection; never saved.</summary>
        public event Action OnChange
        {
            add => _handlers.Add(value);
            remove
            {
                var at = _handlers.LastIndexOf(value);
                if (at >= 0)
                    _handlers.RemoveAt(at);
            }
        }

        /// <summary>The number of connected change handlers.</summary>
        [JsonIgnore]
        public int ChangeHandlerCount => _handlers.Count;

        public void SetView()
        {
            Viewed = true;
            RaiseChange("Set view {0}");
        }

        public virtual void Reset()
        {
            Viewed = false;
            RaiseChange("Reset {0}");
        }

        /// <summary>Recomputes <see cref="Viewed"/> from the entry's contents.</summary>
        public virtual void CalculateAll()
        {
        }

        /// <summary>
        /// Calls every handler; one that fails is logged and dropped alone, so the store's save and the
        /// other badges keep following this entry.
        /// </summary>
        protected void RaiseChange(string failureText)
        {
            foreach (var handler in _handlers.ToArray())
            {
                try
                {
                    handler();
                }
                catch (Exception ex)
                {
                    Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, failureText, Id) + ex.Message);
                    OnChange -= handler;
                }
            }
        }
    }

    /// <summary>An entry with a number (the shop's key count).</summary>
    public class NotificationNumber : Notification
    {
        public NotificationNumber()
        {
        }

        public NotificationNumber(NotificationType id)
            : base(id)
        {
        }

        public int Value { get; set; }

        public void ChangeValue(int value)
        {
            if (value == Value)
                return;
            Value = value;
            Viewed = false;
            RaiseChange("Change Value {0}");
        }

        /// <summary>As the 32-bit form; the value is taken as it is stored, clamped to the 32-bit range.</summary>
        public void ChangeValue(long value) => ChangeValue((int)Math.Clamp(value, int.MinValue, int.MaxValue));
    }

    /// <summary>An entry with a yes/no value (the stage and talents tabs).</summary>
    public class NotificationBoolean : Notification
    {
        public NotificationBoolean()
        {
        }

        public NotificationBoolean(NotificationType id)
            : base(id)
        {
        }

        public bool Value { get; set; }

        public void ChangeValue(bool value)
        {
            if (value == Value)
                return;
            Value = value;
            Viewed = false;
            RaiseChange("Change Value {0}");
        }
    }

    /// <summary>An entry with a map of names to yes/no; seen until any value is true.</summary>
    public class NotificationBooleanList : Notification
    {
        public NotificationBooleanList()
        {
        }

        public NotificationBooleanList(NotificationType id)
            : base(id)
        {
        }

        public Dictionary<string, bool> Items { get; set; } = new(StringComparer.Ordinal);

        /// <summary>Lists <paramref name="id"/> as true when it is not listed; the flag is not used.</summary>
        public void Add(string id, bool value)
        {
            if (Items.ContainsKey(id))
                return;
            Items[id] = true;
            Viewed = false;
            CalculateAll();
        }

        public void Update(string id, bool viewed)
        {
            if (Items.ContainsKey(id))
                Items[id] = viewed;
            else
                Add(id, viewed);
            CalculateAll();
            RaiseChange("Update {0}");
        }

        public override void CalculateAll()
        {
            if (Items.Values.Any(static v => v))
                Viewed = false;
        }
    }

    /// <summary>An entry with a map of names to numbers; nothing changes it yet.</summary>
    public class NotificationNumberList : Notification
    {
        public NotificationNumberList()
        {
        }

        public NotificationNumberList(NotificationType id)
            : base(id)
        {
        }

        public Dictionary<string, int> Items { get; set; } = new(StringComparer.Ordinal);
    }
}
