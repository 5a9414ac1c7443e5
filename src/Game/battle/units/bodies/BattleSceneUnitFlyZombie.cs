/*
 * Sends death through UnitSlicer with flung gibs, then cleans up after it: the slice detaches gibs
 * from the unit, so OnDestroyItem gathers them back for reuse, while OnDestroy destroys them,
 * since loose ones would not go with their parent.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A flying zombie: bursts apart with gibs flung along the killing hit.</summary>
public class BattleSceneUnitFlyZombie : BattleSceneUnitFly
{
    private string? _sliceEffect;

    public string? SliceEffect { get => _sliceEffect; set => _sliceEffect = value; }

    public void Slice(Vector3 dir) => UnitSlicer.Slice(this, dir, _sliceEffect, UnitSlicer.Gibs.Flung);

    protected override void OnInitialize()
    {
        base.OnInitialize();
        SetLayer(SortLayersType.UnitEnemy);
    }

    protected override void OnDead() => Slice(BattleSceneUnitBug.LastHitDirection(this));

    protected override void OnDestroyItem()
    {
        base.OnDestroyItem();
        UnitSlicer.ParkGibs(this);
    }

    protected override void OnDestroy()
    {
        UnitSlicer.DestroyGibs(this);
        base.OnDestroy();
    }
}
