using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A spawn marker of a normal spawn point, whose mask sits just in front of it.</summary>
public sealed class BattleSceneEditorFieldItemSpawnNormal : BattleSceneEditorFieldItemSpawn
{
    public const float MaskDepth = -0.2f;

    public Transform? Mask;

    public override void Refresh()
    {
        base.Refresh();
        if (Mask is not null)
            Mask.LocalPosition = Mask.LocalPosition with { Z = MaskDepth };
    }
}
