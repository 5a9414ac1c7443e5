/*
 * Flies along Direction while a sine term swings the velocity from side to side. SetDirection and
 * SetPlace set Direction and then call Head, which turns the transform and, for the random type,
 * replaces the heading. FixedUpdate only reads the result.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>Weaves across its heading on a sine wave; note it flies against the direction it is given.</summary>
public class BattleSceneMoveSinus : BattleSceneMove
{
    private float _frequency = 20f;
    private float _magnitude = 0.5f;

    public float Frequency { get => _frequency; set => _frequency = value; }

    public float Magnitude { get => _magnitude; set => _magnitude = value; }

    public override void SetDirection(Vector3 dir)
    {
        Direction = -dir + _offset;
        Head();
    }

    public override void SetPlace(Vector3 place)
    {
        Direction = Toward(Transform.Position, place) + _offset;
        Head();
    }

    public override void SetOffset(Vector3 offset)
    {
        // Stored as well as added, so a later SetDirection or SetPlace applies it again.
        _offset = offset;
        Direction += offset;
    }

    public override void Reflect(Vector3 reflectVec) => SetDirection(new Vector3(reflectVec.X, reflectVec.Y, 0f));

    protected override void FixedUpdate()
    {
        if (!IsActive)
            return;
        PrevPosition = Transform.Position;
        // The wave is added to the velocity, not the position: at magnitude 0.5 the sideways speed
        // peaks at half the forward speed. The phase comes from the shared clock, not from the
        // launch time.
        var wave = RotateZ(Direction, 90f) * MathF.Sin((float)Runtime.Clock.Time * _frequency) * _magnitude;
        Transform.Position += (Direction + wave) * Runtime.Clock.DeltaTime * _speed;
    }

    private void Head()
    {
        Face(Direction);
        if (_type != ObjectMoveType.RandomDirection)
            return;
        var random = RuleRandom;
        FacePoint(new Vector3(random.Range(-180f, 180f), random.Range(-180f, 180f), random.Range(-180f, 180f)));
        Direction = Transform.Forward;
    }
}
