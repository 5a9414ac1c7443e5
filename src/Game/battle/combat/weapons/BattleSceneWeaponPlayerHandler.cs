/*
 * Holds the grip data of one weapon as plain state: hand bones taken from the unit's animator,
 * hand targets, offsets, weights and the solo flag. Nothing is computed or clamped here, so
 * callers must pass values that are ready to use.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Where the hands of an aiming unit hold this weapon, and how strongly; the aiming animation reads it.</summary>
public sealed class BattleSceneWeaponPlayerHandler : Component
{
    private Transform? _rightHandTarget;
    private Transform? _leftHandTarget;

    public float WeaponZOffset;
    public float WeaponYOffset;
    public float PushZOffset = -0.1f;
    public Animator? Animation;
    public Transform? RightHand;
    public Transform? LeftHand;

    private float _rightHandWeight;
    private float _leftHandWeight;

    public bool IsSolo;

    public Transform? RightHandTarget { get => _rightHandTarget; set => _rightHandTarget = value; }

    public Transform? LeftHandTarget { get => _leftHandTarget; set => _leftHandTarget = value; }

    public float RightHandWeight => _rightHandWeight;

    public float LeftHandWeight => _leftHandWeight;

    /// <summary>
    /// Call it again when the animator changes, since the bones are looked up only here. A null
    /// animator clears both hands.
    /// </summary>
    public void Initialize(Animator? animator)
    {
        Animation = animator;
        RightHand = animator?.GetBoneTransform(HumanBodyBones.RightHand);
        LeftHand = animator?.GetBoneTransform(HumanBodyBones.LeftHand);
    }

    public void SetWeight(float right, float left)
    {
        _rightHandWeight = right;
        _leftHandWeight = left;
    }

    public void SetState(bool solo) => IsSolo = solo;
}
