using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Passes its animator's inverse-kinematics passes on to another object (the unit's aiming code lives
/// on the unit, the animator on its model): each pass calls <see cref="IUpdateIkReceiver.UpdateIK"/>
/// with the layer index on every receiver of <see cref="TranslateObject"/>.
/// </summary>
public sealed class AnimatorIkTranslator : Component, IAnimatorIkReceiver
{
    public GameObject? TranslateObject;

    public void OnAnimatorIK(int layerIndex)
    {
        if (!IsAlive(TranslateObject))
            return;
        foreach (var receiver in TranslateObject!.GetComponents<IUpdateIkReceiver>())
            receiver.UpdateIK(layerIndex);
    }
}
