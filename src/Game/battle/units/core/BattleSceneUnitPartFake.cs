using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A gib: parked and hidden under its unit while the unit lives; a slicing death shows and throws it.</summary>
public class BattleSceneUnitPartFake : Component
{
    public virtual void Initialize() => Clear();

    /// <summary>A plain gib flies only as its own body does; nothing to hand on.</summary>
    public virtual void Push(Vector3 force)
    {
    }

    public virtual void Torque(Vector3 force)
    {
    }

    public virtual void Clear() => GameObject.SetActive(false);

    public virtual void Deactivate() => Clear();

    public virtual void Activate() => GameObject.SetActive(true);
}
