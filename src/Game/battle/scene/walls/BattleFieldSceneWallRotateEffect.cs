using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A spinning piece: with a body it spins at <c>_rotateAxis</c>; without one it turns a fixed
/// <c>_speed</c> degrees per frame about the axis, standing still while the game is paused.
/// </summary>
public class BattleFieldSceneWallRotateEffect : Component
{
#pragma warning disable CS0649 // set by the level scene document
    private Vector3 _rotateAxis = Vector3.UnitZ;
    private float _speed = 1f;
    private Rigidbody? _rigid;
    private Transform? _transform;
#pragma warning restore CS0649

    protected override void Update()
    {
        if (_rigid is not null && IsAlive(_rigid))
        {
            _rigid.AngularVelocity = _rotateAxis;
            return;
        }
        if (_rotateAxis == Vector3.Zero)
            return;
        var target = _transform ?? Transform;
        var degrees = _speed * Runtime.Clock.TimeScale;
        // About the object's own axis, as its turn is authored.
        target.LocalRotation = Quaternion.Normalize(target.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(_rotateAxis), degrees * MathF.PI / 180f));
    }
}
