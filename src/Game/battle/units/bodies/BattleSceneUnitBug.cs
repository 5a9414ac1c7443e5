using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>An insect: clings to its surface cell, shrugs off pushes, and bursts apart without gibs.</summary>
public class BattleSceneUnitBug : BattleSceneUnitWalk
{
    private string? _sliceEffect;

    public string? SliceEffect { get => _sliceEffect; set => _sliceEffect = value; }

    public override void GetWorldPosition() => CrawlerPlacement.Place(this);

    public override void Push(Vector3 pushPower, bool overide)
    {
    }

    public void Slice(Vector3 dir) => UnitSlicer.Slice(this, dir, _sliceEffect, UnitSlicer.Gibs.None);

    protected override void OnInitialize()
    {
        base.OnInitialize();
        SetLayer(SortLayersType.UnitEnemy);
    }

    protected override void OnDead() => Slice(LastHitDirection(this));

    internal static Vector3 LastHitDirection(BattleSceneUnit unit) =>
        unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.LastHit?.Direction ?? Vector3.UnitY;
}
