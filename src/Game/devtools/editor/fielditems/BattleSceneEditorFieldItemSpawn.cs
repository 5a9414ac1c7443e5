namespace Duskwater.Ironvale;

/// <summary>
/// A spawn point's marker: drawn solid when the point stands on a floor and half see-through when it
/// does not, so an author sees a point that would drop its units.
/// </summary>
public class BattleSceneEditorFieldItemSpawn : BattleFieldEditorFieldItem
{
    public const float UngroundedAlpha = 0.5f;

    public BattleFieldSpawnerPoint? Point;

    public override void Refresh()
    {
        if (Point is null)
            return;
        Point.CheckIsGrounded();
        if (Render is not null)
            Render.Color = Render.Color with { A = Point.IsGrounded ? 1f : UngroundedAlpha };
    }

    protected override void OnValidate() => Refresh();
}
