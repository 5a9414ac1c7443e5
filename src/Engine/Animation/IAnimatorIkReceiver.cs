namespace Duskwater.Engine;

/// <summary>
/// A component on an animator's object that sets inverse-kinematics goals. The animator calls it in each
/// pass of a layer that has one, after posing the bones; goals and weights set there apply at once and
/// are cleared before the next pass.
/// </summary>
public interface IAnimatorIkReceiver
{
    void OnAnimatorIK(int layerIndex);
}
