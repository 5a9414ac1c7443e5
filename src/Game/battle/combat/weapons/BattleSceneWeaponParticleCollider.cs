using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A particle stream (a flame) that runs while the use runs and burns the enemies its particles
/// reach. No hit stages are raised. Hit boxes are triggers, which particles pass through: particles
/// inside an enemy's hit box burn it once per use.
/// </summary>
public class BattleSceneWeaponParticleCollider : BattleSceneWeapon, IParticleCollisionMessageReceiver
{
    private ParticleSystem? _particleSystem;
    private readonly List<ParticleCollisionEvent> _collisionEvents = [];
    private readonly List<DamageModuleHandlerTrigger> _burnt = [];

    /// <summary>The stream's particles damage what they touch without raising any stage.</summary>
    public override WeaponStages RaisedStages => WeaponStages.None;

    /// <summary>The stream (template data); its collision translator points at this weapon's object.</summary>
    public ParticleSystem? Particles { get => _particleSystem; set => _particleSystem = value; }

    protected override void OnInitialize()
    {
        if (_particleSystem is null || Data is not { } data)
            return;
        _particleSystem.StartLifetime = new FloatRange(0.5f * data.Range, data.Range);
        _particleSystem.StartSpeed = data.AmmoSpeed;
    }

    protected override void OnStartUse()
    {
        _burnt.Clear();
        if (_particleSystem is null)
            return;
        KeepInPlane();
        _particleSystem.Loop = true;
        if (!_particleSystem.IsPlaying)
            _particleSystem.Play();
    }

    protected override void UseProgress() => KeepInPlane();

    // Hit boxes stand in the battle's plane: the stream leaves the nozzle there, whatever depth the gun is held at.
    private void KeepInPlane()
    {
        var nozzle = GetUsePoint().Position;
        _particleSystem!.Transform.Position = new Vector3(nozzle.X, nozzle.Y, 0f);
    }

    protected override void OnEndUse()
    {
        if (_particleSystem is not null)
            _particleSystem.Loop = false;
    }

    /// <summary>Particles hit the colliders of <paramref name="other"/>: the first wall stops the visit, the first enemy hit box is burnt.</summary>
    public void OnParticleCollisionMessage(GameObject other)
    {
        if (_particleSystem is null || other is null)
            return;
        _collisionEvents.Clear();
        _particleSystem.GetCollisionEvents(other, _collisionEvents);
        foreach (var collision in _collisionEvents)
        {
            var layer = collision.Collider.GameObject.Layer;
            if (layer == Layers.WallSolid)
                return;
            if (layer == Layers.DamageTrigger && Burn(collision.Collider.GetComponent<DamageModuleHandlerTrigger>()))
                return;
        }
    }

    /// <summary>Particles are inside <paramref name="other"/>'s trigger: an enemy hit box there is burnt.</summary>
    public void OnParticleCollisionMessage2(GameObject other)
    {
        if (other is not null && other.Layer == Layers.DamageTrigger)
            Burn(other.GetComponent<DamageModuleHandlerTrigger>());
    }

    private bool Burn(DamageModuleHandlerTrigger? box)
    {
        if (box?.Owner is null || Owner is null || box.Team == Owner.Team)
            return false;
        // A trigger reports every frame the stream is in it: one burn per use.
        if (_burnt.Contains(box))
            return true;
        _burnt.Add(box);
        box.TakeDamage(Damage, true);
        return true;
    }
}
