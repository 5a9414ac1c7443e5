using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A cocoon or bulb: hangs on its surface cell, cannot be pushed, and splits open with its gibs where it hung.</summary>
public class BattleSceneUnitCocon : BattleSceneUnit
{
    private string? _sliceEffect;

    public string? SliceEffect { get => _sliceEffect; set => _sliceEffect = value; }

    public override void GetWorldPosition() => CrawlerPlacement.Place(this);

    public override void Push(Vector3 pushPower, bool overide)
    {
    }

    public void Slice(Vector3 dir) => UnitSlicer.Slice(this, dir, _sliceEffect, UnitSlicer.Gibs.InPlace);

    protected override void OnInitialize()
    {
        base.OnInitialize();
        SetLayer(SortLayersType.UnitEnemy);
    }

    protected override void OnDead() => Slice(BattleSceneUnitBug.LastHitDirection(this));
}
