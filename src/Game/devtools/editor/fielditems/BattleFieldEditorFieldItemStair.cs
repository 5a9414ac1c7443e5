using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A stair piece: its sprite is the climb; the stair's top and foot are placed just beyond the sprite's
/// ends and its link box spans both, on the link layer the grid's probes look for.
/// </summary>
public sealed class BattleFieldEditorFieldItemStair : BattleFieldEditorFieldItem
{
    public const int StairSortingOrder = 60;
    public const float ColliderDepth = 4f;

    public BattleFieldSceneWallStair? Stair;

    public BoxCollider? Collider;

    public float Width = 0.5f;

    public override void Refresh()
    {
        base.Refresh();
        SortingGroup!.SortingOrder = StairSortingOrder;
        GameObject.Layer = Layers.Link;

        var lower = Stair?.Lower;
        var higher = Stair?.Higher;
        var h = lower?.GameObject.GetComponent<SpriteRenderer>()?.WorldBounds.Height ?? 0f;
        var s = Render?.Size.Y ?? 0f;
        var p = Transform.Position;
        if (higher is not null)
            higher.Position = new Vector3(p.X, p.Y + s / 2f + h / 2f, p.Z);
        if (lower is not null)
            lower.Position = new Vector3(p.X, p.Y - s / 2f - h / 2f, p.Z);
        if (Collider is not null)
            Collider.Size = new Vector3(Width, h + s, ColliderDepth);
    }

    protected override void OnValidate() => Refresh();
}
