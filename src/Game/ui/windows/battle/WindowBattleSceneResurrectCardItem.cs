/*
 * Fills one card with an icon, a type icon, a border and an amount. Create builds the card and
 * hands it the controls, so it must come before either Initialize overload, one for items and one
 * for currencies.
 */
using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One card of what the run has collected, which a refused resurrection loses.</summary>
public sealed class WindowBattleSceneResurrectCardItem : Component
{
    private UiText _amount = null!;
    private Image _type = null!;
    private Image _picture = null!;
    private Image _border = null!;

    public string Amount => _amount.Text;

    public Sprite? Picture => _picture.Sprite;

    public Sprite? Border => _border.Sprite;

    public void Initialize(Static.Item item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        _picture.Sprite = SpriteHelper.GetIcon(item.Id, true);
        _type.Sprite = SpriteHelper.GetItemTypeIcon(item.Type);
        _border.Sprite = SpriteHelper.GetItemBorderPicture(item.Rarity);
        _amount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void Initialize(ProfilerWalletCurrencyType type, long amount)
    {
        _picture.Sprite = SpriteHelper.GetCurrencyIcon(type);
        // A currency has no item type or rarity of its own, so the card uses None and Usual to
        // fill the same controls.
        _type.Sprite = SpriteHelper.GetItemTypeIcon(ItemType.None);
        _border.Sprite = SpriteHelper.GetItemBorderPicture(ItemRarity.Usual);
        _amount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets the four control fields that Initialize and the getters rely on; the returned card
    /// still needs an Initialize call for its content.
    /// </summary>
    internal static WindowBattleSceneResurrectCardItem Create(Transform parent)
    {
        var parts = BattleCardLook.Create(parent, "Card", withName: false);
        var card = parts.Root.GameObject.AddComponent<WindowBattleSceneResurrectCardItem>();
        card._amount = parts.Amount;
        card._type = parts.Type;
        card._picture = parts.Picture;
        card._border = parts.Border;
        return card;
    }
}
