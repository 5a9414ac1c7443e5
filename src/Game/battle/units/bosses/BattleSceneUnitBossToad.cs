using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>The toad bosses' body: never pushed; on death a burst, the walk stopped, then the unit's own death.</summary>
public class BattleSceneUnitBossToad : BattleSceneUnit
{
    private string? _deathEffect;

    /// <summary>The particle burst at death; none when empty (template data).</summary>
    public string? DeathEffect { get => _deathEffect; set => _deathEffect = value; }

    public override void Push(Vector3 pushPower, bool overide)
    {
    }

    protected override void OnDead()
    {
        foreach (var part in PartsList)
            part.Deactivate();
        if (!string.IsNullOrEmpty(_deathEffect))
        {
            var at = Position;
            if (Controller?.ParticlesFactory?.InstantParticle(_deathEffect, new Vector3(at.X, at.Y, -2f)) is { } particle)
            {
                particle.Transform.LocalEulerAngles = Vector3.Zero;
                particle.Transform.LocalScale *= ScaleFactor;
            }
        }
        GetModule<BattleSceneUnitModuleMovementGraph>(false, false)?.Stop();
        base.OnDead();
    }
}
