namespace Duskwater.Ironvale;

/// <summary>A component that poses inverse-kinematics goals for an animator on another object (see <see cref="AnimatorIkTranslator"/>).</summary>
public interface IUpdateIkReceiver
{
    void UpdateIK(int layerIndex);
}
