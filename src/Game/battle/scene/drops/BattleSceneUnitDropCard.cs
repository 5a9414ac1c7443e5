using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>An item's pickup: a card with the border of the item's rarity, its icon and the icon of its type.</summary>
public class BattleSceneUnitDropCard : BattleSceneUnitDrop
{
    public const float BorderSize = 0.5f;
    public const float PictureSize = 0.34f;
    public const float TypeSize = 0.16f;

    private SpriteRenderer? _border;
    private SpriteRenderer? _picture;
    private SpriteRenderer? _type;

    public SpriteRenderer? Border { get => _border; set => _border = value; }

    public SpriteRenderer? Picture { get => _picture; set => _picture = value; }

    public SpriteRenderer? TypeIcon { get => _type; set => _type = value; }

    public override void Initialize(Static.Drop drop, int amount)
    {
        base.Initialize(drop, amount);
        if (ItemHelper.GetItem(drop.Id) is not { } item)
        {
            _border?.GameObject.SetActive(false);
            Log.Error("item not exist");
            return;
        }
        _border?.GameObject.SetActive(true);
        Show(_border, SpriteHelper.GetItemBorderPicture(item.Rarity), BorderSize);
        Show(_picture, SpriteHelper.GetIcon(item.Id, true), PictureSize);
        Show(_type, SpriteHelper.GetItemTypeIcon(item.Type), TypeSize);
    }

    // Pictures come in any pixel size; each is drawn at its place's size on the card.
    private static void Show(SpriteRenderer? renderer, Sprite? sprite, float size)
    {
        if (renderer is null)
            return;
        renderer.Sprite = sprite;
        if (sprite is null)
            return;
        var side = MathF.Max(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
        if (side > 0f)
            renderer.Transform.LocalScale = new System.Numerics.Vector3(size / side);
    }
}
