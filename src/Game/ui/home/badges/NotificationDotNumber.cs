using System.Globalization;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A badge marker with a count, driven by the window that holds it.</summary>
public class NotificationDotNumber : NotificationDot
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

    private protected override void SetNumber(UiText number) => _number = number;
}
