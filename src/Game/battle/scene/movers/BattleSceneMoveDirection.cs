using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The straight mover: along <see cref="BattleSceneMove.Direction"/> at its speed, each physics step.</summary>
public class BattleSceneMoveDirection : BattleSceneMove
{
    // A hair of depth keeps the heading off the view axis, so facing it is always defined.
    private const float DirectionDepth = 0.000001f;
    private const float PlaceDepth = 0.00001f;

    public override void SetDirection(Vector3 dir)
    {
        var v = dir + _offset;
        Head(new Vector3(v.X, v.Y, DirectionDepth));
    }

    public override void SetPlace(Vector3 place)
    {
        var v = Toward(Transform.Position, place) + _offset;
        Head(new Vector3(v.X, v.Y, PlaceDepth));
    }

    /// <summary>Turns the heading about z by offset.x quarter turns (0.5 is 45 degrees).</summary>
    public override void SetOffset(Vector3 offset)
    {
        _offset = new Vector3(offset.X, offset.Y, 0f);
        Direction = RotateZ(Direction, offset.X * 90f);
        Face(Direction);
    }

    public override void Reflect(Vector3 reflectVec) => SetDirection(new Vector3(reflectVec.X, reflectVec.Y, 0f));

    protected override void FixedUpdate()
    {
        if (!IsActive)
            return;
        PrevPosition = Transform.Position;
        Step = Direction * _speed * Runtime.Clock.DeltaTime;
        Transform.Position += Step;
    }

    private void Head(Vector3 heading)
    {
        Face(heading);
        Direction = heading;
        if (_type != ObjectMoveType.RandomDirection)
            return;
        var random = RuleRandom;
        FacePoint(new Vector3(random.Range(-180f, 180f), random.Range(-180f, 180f), 0f));
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, euler.Y, 0f);
        Direction = Transform.Forward;
    }
}
