using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>Knocks its target unit away at its first contact, then ends; without a target it waits.</summary>
public class BattleSceneEffectPush : BattleSceneEffectTarget
{
    private float _power;

    public float Power => _power;

    protected override void OnSetAttribute() => _power = FloatAttribute(AttributeType.Power);

    public override void Execute()
    {
        if (TargetUnit is not { } unit)
            return;
        unit.Push(new Vector3(5f, RuleRandom.Range(-5, 5), 5f), true);
        Remove();
    }
}
