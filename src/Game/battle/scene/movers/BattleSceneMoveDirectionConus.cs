using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A straight mover that spreads its current heading by a random angle within a cone (shotgun pellets).</summary>
public class BattleSceneMoveDirectionConus : BattleSceneMoveDirection
{
    public float MaxAngle = 30f;

    /// <summary>The given direction is not used: the current heading is spread instead.</summary>
    public override void SetDirection(Vector3 dir) => Spread();

    /// <summary>The place is not used: the current heading is spread instead.</summary>
    public override void SetPlace(Vector3 place) => Spread();

    public override void Reflect(Vector3 reflectVec)
    {
        Spread();
        Spread();
    }

    protected override void FixedUpdate()
    {
        if (!IsActive)
            return;
        PrevPosition = Transform.Position;
        Transform.Position += Direction * _speed * Runtime.Clock.DeltaTime;
    }

    // The spread stays in the plane of play, whichever way the shot flies.
    private void Spread()
    {
        var facing = Transform.Forward;
        var spread = RotateZ(new Vector3(facing.X, facing.Y, 0f), RuleRandom.Range(-MaxAngle, MaxAngle));
        Face(spread);
        Direction = new Vector3(spread.X, spread.Y, 0f);
    }
}
