using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Recolours a unit's outline (and its weapon's, when the weapon has one) for as long as an effect
/// wants, and puts the colour and width it found at initialisation back.
/// </summary>
public class BattleSceneUnitModuleOutlinerRecolorer : BattleSceneUnitModule
{
    private Color _normalColor;
    private float _normalWidth;
    private bool _stored;

    protected override void OnInitialize() => Store();

    protected override void OnDeath() => SetNormal();

    /// <summary>The colour and width on the unit's outline and its weapon's.</summary>
    public void SetColors(Color color, float width)
    {
        Store();
        foreach (var outline in Outlines())
        {
            outline.Color = color;
            outline.Width = width;
        }
    }

    /// <summary>The stored colour and width back on both outlines.</summary>
    public void SetNormal()
    {
        if (!_stored)
            return;
        foreach (var outline in Outlines())
        {
            outline.Color = _normalColor;
            outline.Width = _normalWidth;
        }
    }

    private void Store()
    {
        if (_stored || UnitOutline() is not { } outline)
            return;
        _normalColor = outline.Color;
        _normalWidth = outline.Width;
        _stored = true;
    }

    private MeshOutline? UnitOutline() =>
        Owner is BattleSceneUnit { Outline: { } own } && IsAlive(own) ? own : Owner?.GetComponentInChildren<MeshOutline>(true);

    private IEnumerable<MeshOutline> Outlines()
    {
        if (UnitOutline() is { } unit)
            yield return unit;
        if (Owner is BattleSceneUnit { Weapon: { } weapon } && IsAlive(weapon) && weapon.GetComponentInChildren<MeshOutline>(true) is { } gun)
            yield return gun;
    }
}
