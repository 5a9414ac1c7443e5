using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>An insect: clings to its surface cell, shrugs off pushes, and bursts apart without gibs.</summary>
public class BattleSceneUnitBug : BattleSceneUnitWalk
{
    private string? _sliceEffect;

    public string? SliceEffect { get => _sliceEffect; set => _sliceEffect = value; }

    public override void GetWorldPosition()
    {
        KeepFootPointUp();
        CrawlerPlacement.Place(this);
    }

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

    protected override void Update() => KeepFootPointUp();

    /// <summary>
    /// The foot point would turn with the body, and on a wall or a ceiling swing onto the edge between two
    /// cells, so the cell a crawler stands on flickered to the open one beside its wall. Held a quarter cell
    /// above the body's place, it stays on the centre of the cell the body stands in, whichever way it faces.
    /// </summary>
    private void KeepFootPointUp()
    {
        if (LowerMass != Transform)
            LowerMass.Position = Transform.Position + new Vector3(0f, UnitTemplates.FootPointHeight, 0f);
    }

    internal static Vector3 LastHitDirection(BattleSceneUnit unit) =>
        unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.LastHit?.Direction ?? Vector3.UnitY;
}
