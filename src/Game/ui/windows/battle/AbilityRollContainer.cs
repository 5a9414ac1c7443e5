/*
 * Builds one reel cell that shows an ability's icon. Create places the cell on the strip and wires
 * the rectangle and picture; Initialize must come after it, since it writes through both.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One cell of a checkpoint-start reel: an ability badge.</summary>
public sealed class AbilityRollContainer : Component
{
    private Image _picture = null!;
    private RectTransform _rect = null!;

    public Static.Ability? Ability { get; private set; }

    public Image Picture => _picture;

    public void Initialize(Static.Ability ability, Vector2 size)
    {
        Ability = ability;
        _picture.Sprite = SpriteHelper.GetAbilityIcon(ability);
        // Only the cell's size changes here; its offset was set in Create from index times that
        // call's height, so both calls need the same size to keep the cells flush.
        _rect.SizeDelta = size;
    }

    internal static AbilityRollContainer Create(RectTransform strip, int index, Vector2 size)
    {
        var cell = BattleReelLook.Cell(strip, index, size);
        var self = cell.GameObject.AddComponent<AbilityRollContainer>();
        self._rect = cell;
        self._picture = HomeLook.Picture(cell.Transform, "Picture", null, new Vector2(WindowBattleSceneLevelUpAbility.IconSize, WindowBattleSceneLevelUpAbility.IconSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        return self;
    }
}
