/*
 * Draws one sector of the battle roulette as a card with a picture and, for currencies, an amount.
 * Create assembles the hierarchy and stores the slot, picture and label in the component;
 * Initialize then writes into those parts, so it needs an instance that came from Create. The root
 * carries the sector's place and size, while the visible card sits in a slot inside it.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One sector of the roulette: a currency icon with its amount, or an ability badge.</summary>
public sealed class WindowBattleSceneRouletteItem : Component
{
    private RectTransform _slot = null!;
    private Image _picture = null!;
    private UiText _label = null!;

    /// <summary>The part that grows when the sector wins.</summary>
    public RectTransform Slot => _slot;

    public Image Picture => _picture;

    public UiText Label => _label;

    public void Initialize(int stage, string id, int count, FortuneRewardType type, Vector2 size)
    {
        _ = stage;
        GetComponent<RectTransform>()!.SizeDelta = size;
        // A type outside these three leaves the sprite and text as they were and is then laid out
        // like a currency.
        switch (type)
        {
            case FortuneRewardType.Ability:
                _picture.Sprite = SpriteHelper.GetAbilityIcon(AbilityProvider.Instance.GetItem(id));
                _label.Text = "";
                break;
            case FortuneRewardType.Gold:
                _picture.Sprite = SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Gold);
                _label.Text = count.ToString(CultureInfo.InvariantCulture);
                break;
            case FortuneRewardType.Crystals:
                _picture.Sprite = SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Crystals);
                _label.Text = count.ToString(CultureInfo.InvariantCulture);
                break;
        }
        // An ability badge fills the sector; a currency leaves room for its amount.
        var ability = type == FortuneRewardType.Ability;
        var picture = _picture.RectTransform;
        // Both branches set size and position, so an instance changed from ability to currency
        // returns to 210 by 210, raised by 50.
        picture.SizeDelta = ability ? new Vector2(300f, 300f) : new Vector2(210f, 210f);
        picture.AnchoredPosition = ability ? Vector2.Zero : new Vector2(0f, 50f);
    }

    /// <summary>The sector's template: a rounded card with the picture and the amount under it.</summary>
    internal static WindowBattleSceneRouletteItem Create(Transform parent, float size)
    {
        var root = WindowLook.Rect(parent, "RouletteItem", new Vector2(size, size));
        // With anchor and pivot both at the top centre, the anchored position is the distance
        // between the parent's top edge and the card's.
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 1f);
        root.Pivot = new Vector2(0.5f, 1f);
        var self = root.GameObject.AddComponent<WindowBattleSceneRouletteItem>();
        // The slot is 24 smaller than the root and centred, which leaves 12 units free on each
        // side.
        self._slot = HomeLook.Place(root.Transform, "Slot", new Vector2(size - 24f, size - 24f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        WindowLook.Sliced(self._slot, WindowLook.Secondary);
        self._picture = HomeLook.Picture(self._slot.Transform, "Picture", null, new Vector2(210f, 210f), new Vector2(0.5f, 0.5f), new Vector2(0f, 50f));
        self._label = HomeLook.Label(self._slot.Transform, "Label", new Vector2(size - 60f, 90f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), 68f, WindowLook.Ink);
        return self;
    }
}
