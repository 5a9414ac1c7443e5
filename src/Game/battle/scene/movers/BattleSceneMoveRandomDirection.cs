using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Drifts along its own right axis; <see cref="SetPlace"/> gives it a random roll (scattered debris).</summary>
public class BattleSceneMoveRandomDirection : BattleSceneMove
{
    public override void SetPlace(Vector3 place) =>
        Transform.LocalEulerAngles = new Vector3(0f, 0f, RuleRandom.Range(0, 360));

    protected override void LateUpdate()
    {
        if (!IsActive)
            return;
        var position = Transform.Position;
        Transform.Position = Vector3.Lerp(position, position + Transform.Right, Mathf.Clamp01(_speed * Runtime.Clock.DeltaTime));
    }
}
