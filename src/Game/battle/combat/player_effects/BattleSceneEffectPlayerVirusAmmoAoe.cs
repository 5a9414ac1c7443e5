using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The virus burst out of a dead enemy: every other enemy within <c>Radius</c> takes a share
/// (<c>Damage</c>) of the dead one's maximum health; then the burst ends.
/// </summary>
public class BattleSceneEffectPlayerVirusAmmoAoe : BattleSceneEffectTarget
{
    private static readonly Color _magenta = new(1f, 0f, 1f);

    private float _radius;
    private float _damage;

    protected override void OnSetAttribute()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _damage = FloatAttribute(AttributeType.Damage);
    }

    protected override void OnInitialize()
    {
        if (TargetUnit is { } source)
        {
            Transform.Position = source.Position;
            var damage = (int)(_damage * source.MaxHealth);
            foreach (var entity in GatherEnemies(Transform.Position, _radius))
            {
                // The dead take nothing; no number over them either.
                if (IsGone(entity))
                    continue;
                entity.TakeDamage(damage, true);
                ShowText(entity.GameObject, damage.ToString(CultureInfo.InvariantCulture), _magenta, 90f, 0f, true);
            }
        }
        Remove();
        PlaySound(SoundSet.Explosion);
    }
}
