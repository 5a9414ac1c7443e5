using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The steps of an aiming rig's IK pass and shoulder turn, shared by the player's and the bosses' aiming.</summary>
internal static class AimIk
{
    /// <summary>Hand and elbow weights of both arms.</summary>
    public static void SetArmWeights(Animator animator, float right, float left)
    {
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, right);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, right);
        animator.SetIKHintPositionWeight(AvatarIKHint.RightElbow, right);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, left);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, left);
        animator.SetIKHintPositionWeight(AvatarIKHint.LeftElbow, left);
    }

    /// <summary>The hands onto the weapon's grips (without a handler, none) and the elbows toward their targets.</summary>
    public static void SetArmGoals(Animator animator, BattleSceneWeaponPlayerHandler? handler, Transform? rightElbow, Transform? leftElbow)
    {
        if (handler?.RightHandTarget is { } right)
        {
            animator.SetIKPosition(AvatarIKGoal.RightHand, right.Position);
            animator.SetIKRotation(AvatarIKGoal.RightHand, right.Rotation);
        }
        if (handler?.LeftHandTarget is { } left)
        {
            animator.SetIKPosition(AvatarIKGoal.LeftHand, left.Position);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, left.Rotation);
        }
        if (rightElbow is not null)
            animator.SetIKHintPosition(AvatarIKHint.RightElbow, rightElbow.Position);
        if (leftElbow is not null)
            animator.SetIKHintPosition(AvatarIKHint.LeftElbow, leftElbow.Position);
    }

    /// <summary>
    /// The look-at goal: follows the look point only while it is farther than
    /// <see cref="BattleSceneUnitModuleCustomAnimation.NearLook"/> from the body, and the head eases toward it.
    /// </summary>
    public static void Look(Animator animator, Vector3 body, Vector3 look, ref Vector3 target, ref Vector3 eased, float deltaTime, float lookWeight, float bodyWeight, float headWeight, float clampWeight)
    {
        if (Vector3.Distance(look, body) > BattleSceneUnitModuleCustomAnimation.NearLook)
            target = look;
        eased = Vector3.Lerp(eased, target, Mathf.Clamp01(deltaTime * 10f));
        animator.SetLookAtWeight(lookWeight, bodyWeight, headWeight, headWeight, clampWeight);
        animator.SetLookAtPosition(eased);
    }

    /// <summary>
    /// Turns the aiming pivot to the look point from the shoulder, which the shoulder helper marks in the
    /// body's space; <paramref name="pitchOnly"/> keeps only its tilt.
    /// </summary>
    public static void PointShoulder(Transform pivot, Transform shoulder, GameObject? shoulderHelper, Transform body, Vector3 look, bool pitchOnly)
    {
        pivot.LookAt(look);
        if (shoulderHelper is not null)
        {
            shoulderHelper.Transform.Position = shoulder.Position;
            shoulderHelper.Transform.SetParent(body, true);
            pivot.Position = shoulderHelper.Transform.Position;
        }
        if (!pitchOnly)
            return;
        var r = pivot.LocalRotation;
        pivot.LocalRotation = Quaternion.Normalize(new Quaternion(r.X, 0f, 0f, r.W));
    }
}
