/*
 * Fills a battle result card whose widgets come from BattleCardLook. Create copies those parts
 * into the private fields, and the Initialize overloads then write to them. Each overload sets the
 * same five widgets, so a card can be filled again without keeping anything of its previous
 * reward.
 */
using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One reward card of the battle result: an item's cards with its name, or an amount of a currency.</summary>
public sealed class WindowResultCardItem : Component
{
    private UiText _amount = null!;
    private UiText _name = null!;
    private Image _type = null!;
    private Image _picture = null!;
    private Image _border = null!;

    public string Amount => _amount.Text;

    public string CardName => _name.Text;

    public Sprite? Picture => _picture.Sprite;

    public Sprite? Border => _border.Sprite;

    /// <summary>The item's cards: its icon, its localized name, its type badge and rarity border, and the count.</summary>
    public void Initialize(Static.Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        _picture.Sprite = SpriteHelper.GetIcon(item.Id, true);
        _name.Text = LocalizationHelper.GetLocale(item.Id);
        _type.Sprite = SpriteHelper.GetItemTypeIcon(item.Type);
        _border.Sprite = SpriteHelper.GetItemBorderPicture(item.Rarity);
        _amount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A currency has no name, item type or rarity here, so those widgets get an empty text, the
    /// None icon and the Usual border instead of being left as they were.
    /// </summary>
    public void Initialize(ProfilerWalletCurrencyType type, long amount)
    {
        _picture.Sprite = SpriteHelper.GetCurrencyIcon(type);
        _name.Text = "";
        _type.Sprite = SpriteHelper.GetItemTypeIcon(ItemType.None);
        _border.Sprite = SpriteHelper.GetItemBorderPicture(ItemRarity.Usual);
        _amount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    internal static WindowResultCardItem Create(Transform parent)
    {
        // Asking for the name part is what allows the null-forgiving read of parts.Name below.
        var parts = BattleCardLook.Create(parent, "Card", withName: true);
        var card = parts.Root.GameObject.AddComponent<WindowResultCardItem>();
        card._amount = parts.Amount;
        card._name = parts.Name!;
        card._type = parts.Type;
        card._picture = parts.Picture;
        card._border = parts.Border;
        return card;
    }
}
