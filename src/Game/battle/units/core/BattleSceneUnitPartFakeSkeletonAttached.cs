using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A gib standing for one skeleton bone: it starts from the bone and flies in the battle plane.</summary>
public class BattleSceneUnitPartFakeSkeletonAttached : BattleSceneUnitPartFake
{
    private Rigidbody? _rigid;
    private Transform? _originalTransform;

    public Rigidbody? Rigid { get => _rigid; set => _rigid = value; }

    public Transform? OriginalTransform { get => _originalTransform; set => _originalTransform = value; }

    public override void Initialize() => Clear();

    public override void Clear()
    {
        GameObject.SetActive(false);
        if (_originalTransform is not null)
            Transform.Position = _originalTransform.Position;
    }

    public override void Deactivate() => Clear();

    public override void Activate()
    {
        GameObject.SetActive(true);
        if (_rigid is not null)
            _rigid.IsKinematic = false;
        if (_originalTransform is not null)
            Transform.Position = _originalTransform.Position;
    }

    /// <summary>Replaces the flight, flat in the battle plane.</summary>
    public override void Push(Vector3 force)
    {
        if (_rigid is not null)
            _rigid.Velocity = new Vector3(force.X, force.Y, 0f);
    }

    public override void Torque(Vector3 force) => _rigid?.AddRelativeTorque(force, ForceMode.VelocityChange);
}
