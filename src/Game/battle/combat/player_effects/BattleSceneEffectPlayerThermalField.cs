/*
 * Moves the effect to a point above its owner and turns two colliders around that point.
 * OnInitialize registers the effect on the owner, sets up both spheres through Place and calls
 * Follow, which Update repeats before turning the spheres through EffectOrbit. Execute deals with
 * a touched entity, either refreshing the effect it already carries or having the factory create
 * one. The spheres keep their orbit only in their local positions, so the following and the
 * turning do not disturb each other.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// Two hot spheres circling a point above the player (<c>Radius</c> out along both axes, turning
/// <c>Speed</c> degrees a second); every enemy they touch gets the heat named by <c>Effect</c>, or has it renewed.
/// </summary>
public class BattleSceneEffectPlayerThermalField : BattleSceneEffect
{
    private BattleSceneEffectModuleCollide? _collider1;
    private BattleSceneEffectModuleCollide? _collider2;
    private float _radius;
    private Static.Effect? _effect;
    private float _speed;
    private float _offset = 1f;

    /// <summary>The first sphere (template data).</summary>
    public BattleSceneEffectModuleCollide? Collider1 { get => _collider1; set => _collider1 = value; }

    /// <summary>The second sphere (template data).</summary>
    public BattleSceneEffectModuleCollide? Collider2 { get => _collider2; set => _collider2 = value; }

    /// <summary>The height of the orbit's centre above the owner (template data).</summary>
    public float Offset { get => _offset; set => _offset = value; }

    protected override void OnSetAttribute()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _effect = EffectAttribute(AttributeType.Effect);
        // A missing record is only logged: the spheres still circle, but Execute returns without
        // doing anything.
        if (_effect is null)
            Duskwater.Engine.Log.Error(BattleSceneEffectPlayerWeaponHit.MissingRecordLog + (Data?.Id ?? "?") + " Effect");
        _speed = FloatAttribute(AttributeType.Speed);
    }

    protected override void OnInitialize()
    {
        Owner?.AddEffect(this, true);
        if (IsDestroyed)
            return;
        // The two starts are opposite corners, half a turn apart. With a radius of 2 they are (-2,
        // -2) and (2, 2), so each circles about 2.83 from the centre, not 2.
        Place(_collider1, new Vector3(-_radius, -_radius, 0f));
        Place(_collider2, new Vector3(_radius, _radius, 0f));
        Follow();
    }

    protected override void Update()
    {
        if (IsDestroyed)
            return;
        Follow();
        // Scaled by frame time, so the pace does not depend on the frame rate: at speed 90 a frame
        // of 0.02 seconds turns 1.8 degrees.
        var degrees = Runtime.Clock.DeltaTime * _speed;
        foreach (var sphere in (ReadOnlySpan<BattleSceneEffectModuleCollide?>)[_collider1, _collider2])
        {
            if (sphere is null)
                continue;
            EffectOrbit.Turn(sphere.Transform, Vector3.UnitZ, degrees);
            sphere.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (entity is null || IsDestroyed || _effect is null || Owner is not { } owner)
            return;
        // Looked up by the record's id, so touches by either sphere renew one running effect
        // instead of stacking a second.
        if (entity.GetEffect(_effect.Id) is { } running)
            running.Refresh();
        else
            EffectsFactory?.InstantEffect(owner, _effect, Transform.Position, Transform.Position, entity);
    }

    protected override void OnRemove()
    {
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    private void Place(BattleSceneEffectModuleCollide? sphere, Vector3 at)
    {
        if (sphere is null)
            return;
        sphere.Initialize();
        sphere.SetOwner(this);
        sphere.SetCollideTyp(EffectExecuteType.CollideEnemy);
        sphere.Transform.LocalPosition = at;
    }

    private void Follow()
    {
        // Without a live owner the centre stays where it was last put.
        if (Owner is { } owner && IsAlive(owner))
        {
            var at = owner.Transform.Position;
            // Z is forced to 0 whatever the owner's depth, which keeps the orbit in that plane.
            Transform.Position = new Vector3(at.X, at.Y + _offset, 0f);
        }
    }
}
