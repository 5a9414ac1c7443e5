using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// The frost burst: every enemy within <c>Radius</c> gets the slow named by <c>Effect</c>, or has
/// its slow renewed, bosses and dying units included; then the burst ends.
/// </summary>
public class BattleSceneEffectPlayerCryoAmmoAoe : BattleSceneEffect
{
    private float _radius;
    private Static.Effect? _effect;

    protected override void OnSetAttribute()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _effect = EffectAttribute(AttributeType.Effect);
    }

    protected override void OnInitialize()
    {
        Execute(CollideArea());
        Remove();
        PlaySound(SoundSet.FreezeExplosion);
    }

    /// <summary>The enemies whose hit boxes lie within the radius, each once.</summary>
    public List<BattleSceneEntity> CollideArea() => GatherEnemies(Transform.Position, _radius);

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        if (_effect is null || Owner is not { } owner)
            return;
        foreach (var entity in entities)
        {
            if (entity.GetEffect(_effect.Id) is { } running)
                running.Refresh();
            else
                EffectsFactory?.InstantEffect(owner, _effect, Vector3.Zero, Vector3.Zero, entity);
        }
    }
}
