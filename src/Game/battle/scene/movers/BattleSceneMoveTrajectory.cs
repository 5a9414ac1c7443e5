using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The lobbed shot: flies a parabola through <see cref="BattleSceneMove.Place"/>, reaching it after the
/// configured speed read as seconds, and keeps falling past it until deactivated.
/// </summary>
public class BattleSceneMoveTrajectory : BattleSceneMove
{
    private float _range;
    private Vector3 _gravity = new(0f, -9.8f, 0f);
    private Routine? _flight;

    public Vector3 Gravity { get => _gravity; set => _gravity = value; }

    public override void SetRange(float range) => _range = range;

    public override void SetPlace(Vector3 place)
    {
        if (_type == ObjectMoveType.RoundTrajectory)
            place.X += RuleRandom.Range(-_range, _range);
        Place = place + _offset;
    }

    public override void SetOffset(Vector3 offset) => Place += offset;

    public override void Activate()
    {
        base.Activate();
        StopRoutine(_flight);
        _flight = Shot(Place);
    }

    public override void Deactivate()
    {
        IsActive = false;
        StopRoutine(_flight);
        _flight = null;
    }

    /// <summary>Starts a flight toward <paramref name="position"/> taking the configured time.</summary>
    public Routine Shot(Vector3 position) => StartRoutine(Flight(position, _speed));

    private IEnumerator Flight(Vector3 target, float time)
    {
        var start = Transform.Position;
        var u = (target - start - 0.5f * time * time * _gravity) / time;
        var t = 0f;
        while (true)
        {
            t += Runtime.Clock.DeltaTime;
            Transform.Position = start + u * t + 0.5f * t * t * _gravity;
            yield return null;
        }
    }
}
