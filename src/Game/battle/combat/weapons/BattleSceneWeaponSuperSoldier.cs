/*
 * Looks up both hand bones whenever an owner is set and otherwise fires as its base class does.
 * Both stay null if the owner is no ICombatUnit or has no animator.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The super soldier's gun: it remembers its owner's hand bones.</summary>
public class BattleSceneWeaponSuperSoldier : BattleSceneWeaponRange
{
    private Transform? _leftHand;
    private Transform? _rightHand;

    public Transform? LeftHand => _leftHand;

    public Transform? RightHand => _rightHand;

    protected override void OnSetOwner()
    {
        var animator = (Owner as ICombatUnit)?.Animator;
        _leftHand = animator?.GetBoneTransform(HumanBodyBones.LeftHand);
        _rightHand = animator?.GetBoneTransform(HumanBodyBones.RightHand);
    }
}
