namespace Duskwater.Engine;

/// <summary>The end of a two-bone limb that inverse kinematics can put at a goal.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
