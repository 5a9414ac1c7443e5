namespace Duskwater.Engine;

/// <summary>The middle joint of a limb, which a hint bends towards.</summary>
public enum AvatarIKHint
{
    LeftKnee,
    RightKnee,
    LeftElbow,
    RightElbow,
}
