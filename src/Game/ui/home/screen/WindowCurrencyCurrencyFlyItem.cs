using System.Globalization;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A short amount that drops from the currency panel's energy icon, over its template's picture.</summary>
public sealed class WindowCurrencyCurrencyFlyItem : Duskwater.Engine.Component
{
    private Image _picture = null!;
    private UiText _title = null!;

    public string Title => _title.Text;

    public Image Picture => _picture;

    public void Initialize(Duskwater.Engine.Sprite? sprite, int val)
    {
        _ = sprite;
        _title.Text = val.ToString(CultureInfo.InvariantCulture);
    }

    internal void Bind(Image picture, UiText title)
    {
        _picture = picture;
        _title = title;
    }
}
