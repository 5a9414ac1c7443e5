/*
 * Does its work in OnInitialize, which spawns the burst and removes the effect in the same call,
 * so the attributes must have been read by then.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A burst: <c>Amount</c> of its effect at once around the owner, then done.</summary>
public class BattleSceneEffectToadAoe : BattleSceneEffect
{
    private Static.Effect? _effect;
    private float _amount;

    protected override void Update()
    {
        if (Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.AbilityContainer.Position;
    }

    protected override void OnSetAttribute()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        _amount = FloatAttribute(AttributeType.Amount);
    }

    protected override void OnInitialize()
    {
        if (Owner is { } owner && _effect is not null && EffectsFactory is { } factory)
        {
            var at = new Vector3(Transform.Position.X, Transform.Position.Y, 0f);
            // The count stays a float, so a fraction adds a pass: 2.5 runs for i = 0, 1 and 2,
            // giving three effects.
            for (var i = 0; i < _amount; i++)
                factory.InstantEffect(owner, _effect, at, Vector3.Zero);
        }
        Remove();
    }
}
