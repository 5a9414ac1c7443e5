using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The numbered health bar of special units and the player: made even for a unit that starts dead,
/// and placed over the unit every frame, with no off-screen triangle.
/// </summary>
public class BattleSceneUnitModuleHealthNumbers : BattleSceneUnitModuleHealth
{
    protected override Prefab? BarTemplate => GameContext.Of(Runtime).References.BattleSceneData.HealthNumbers;

    protected override void OnInitialize() => ShowBar();

    protected override void LateUpdate()
    {
        if (HealthBar is not null)
            Place();
    }

    protected override void Place()
    {
        if (!TryCanvasPoint(out var point, out var size))
            return;
        Move(KeepOnScreen(point, size));
        // Drawn over the plain bars of the enemies around, so its numbers stay readable.
        if (HealthBar is { } bar && bar.Transform.Parent is { } parent && bar.Transform.GetSiblingIndex() != parent.ChildCount - 1)
            bar.Transform.SetAsLastSibling();
    }
}
