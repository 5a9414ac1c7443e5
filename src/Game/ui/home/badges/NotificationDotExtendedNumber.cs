/*
 * Keeps a count beside the store-bound marker: the first bind and each change the entry announces
 * run the same rule, which takes both visibility and number from the entry.
 */
using System.Globalization;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A store-bound badge with a count: the entry's number while it is unseen.</summary>
public class NotificationDotExtendedNumber : NotificationDotExtended
{
    private UiText? _number;

    /// <summary>The count shown.</summary>
    public string NumberText => _number?.Text ?? "";

    public override void Show(bool state, int number)
    {
        IsInitialized = true;
        Dot?.SetActive(state);
        if (_number is not null)
            _number.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnInitialize() => CountRule();

    protected override void OnChange() => CountRule();

    private void CountRule()
    {
        // An entry that is not a NotificationNumber carries no value here, so its count reads 0
        // while the marker still follows Viewed.
        if (Notification is { } entry)
            Show(!entry.Viewed, entry is NotificationController.NotificationNumber n ? n.Value : 0);
    }

    private protected override void SetNumber(UiText number) => _number = number;
}
