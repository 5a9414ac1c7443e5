/*
 * Keeps the inverse-kinematics goals of an animator and turns the bones to meet them. Evaluate
 * calls RunIkPasses once the layers' pose is on the bones and before animation events fire. For
 * each layer whose definition asks for a pass, the goals are cleared, receivers and IkPass
 * subscribers set new ones, and SolveIk applies them. The setters only store values, so goals set
 * outside a pass are wiped before anything solves them.
 */
using System.Numerics;

namespace Duskwater.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Indexed by the numeric value of AvatarIKGoal, as _hints is by AvatarIKHint, so those values
    /// must stay within 0 to 3.
    /// </summary>
    private readonly IkGoal[] _goals = new IkGoal[4];
    private readonly IkHint[] _hints = new IkHint[4];
    private LookAtGoal _lookAt;

    /// <summary>
    /// Raised in each inverse-kinematics pass with the layer index, after the components of this object
    /// that are <see cref="IAnimatorIkReceiver"/>s. Goals set in it apply to this pass only.
    /// </summary>
    public event Action<int>? IkPass;

    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition) => _goals[(int)goal].Position = worldPosition;

    /// <summary>0 leaves the limb as animated, 1 puts its end on the goal (as far as it reaches).</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Mathf.Clamp01(weight);

    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation) => _goals[(int)goal].Rotation = worldRotation;

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Mathf.Clamp01(weight);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;

    /// <summary>A point the middle joint bends towards (elbow or knee).</summary>
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 worldPosition) => _hints[(int)hint].Position = worldPosition;

    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _hints[(int)hint].Weight = Mathf.Clamp01(weight);

    public void SetLookAtPosition(Vector3 worldPosition) => _lookAt = _lookAt with { Position = worldPosition };

    /// <summary>
    /// How strongly body, head and eyes turn to the look-at point, all scaled by <paramref name="weight"/>.
    /// <paramref name="clampWeight"/> limits the turn away from where the object faces: 0 lets them turn
    /// all the way round, 1 stops them at 90 degrees.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f) =>
        _lookAt = _lookAt with
        {
            Weight = Mathf.Clamp01(weight),
            Body = Mathf.Clamp01(bodyWeight),
            Head = Mathf.Clamp01(headWeight),
            Eyes = Mathf.Clamp01(eyesWeight),
            Clamp = Mathf.Clamp01(clampWeight),
        };

    /// <summary>
    /// Zero weights switch every limb and the look-at off, so a pass in which nobody sets a goal
    /// leaves the bones as they are. ResetState calls this too.
    /// </summary>
    private void ClearIkGoals()
    {
        Array.Clear(_goals);
        Array.Clear(_hints);
        _lookAt = default;
    }

    private void RunIkPasses()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            if (!_layers[i].Definition.IkPass)
                continue;
            ClearIkGoals();
            // A reusable copy: receivers may add or remove components, and this runs every frame.
            var components = GameObject.Components;
            // Taken before any receiver runs, so the loop and the release cover the same entries
            // even if the component list changes meanwhile.
            var count = components.Count;
            var snapshot = SnapshotStack<Component>.Take(components);
            try
            {
                for (var ci = 0; ci < count; ci++)
                {
                    var c = snapshot[ci];
                    // Checked at each component's turn, so one that an earlier receiver disabled
                    // in this pass is skipped.
                    if (c is not IAnimatorIkReceiver receiver || !c.IsActiveAndEnabled)
                        continue;
                    try
                    {
                        receiver.OnAnimatorIK(i);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, $"{c.GetType().Name}.OnAnimatorIK on '{GameObject.Name}'");
                    }

                }
            }
            finally
            {
                SnapshotStack<Component>.Release(snapshot, count);
            }
            try
            {
                // A throwing subscriber ends the calls to those after it, but the goals set so far
                // are still solved below.
                IkPass?.Invoke(i);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Inverse-kinematics pass of the animator on '{GameObject.Name}'");
            }
            // Solved inside the loop, so a later layer's pass starts from the bones as this one
            // left them.
            SolveIk();
        }
    }

    private Transform?[]? _lookBody;
    private Transform?[]? _lookHead;
    private Transform?[]? _lookEyes;
    private (Transform?[] Bones, float Weight)[]? _lookStages;

    private void SolveIk()
    {
        if (_lookAt.Weight > 0f)
        {
            // The bone lists and the stages are kept between frames: looking runs every frame.
            var body = _lookBody ??= new Transform?[3];
            body[0] = Bone(HumanBodyBones.Spine);
            body[1] = Bone(HumanBodyBones.Chest);
            body[2] = Bone(HumanBodyBones.UpperChest);
            var head = _lookHead ??= new Transform?[1];
            // The neck stands in where the rig has no head bone; the entry is null when both are
            // missing.
            head[0] = Bone(HumanBodyBones.Head) ?? Bone(HumanBodyBones.Neck);
            var eyes = _lookEyes ??= new Transform?[2];
            eyes[0] = Bone(HumanBodyBones.LeftEye);
            eyes[1] = Bone(HumanBodyBones.RightEye);
            var stages = _lookStages ??= new (Transform?[] Bones, float Weight)[3];
            stages[0] = (body, _lookAt.Body);
            stages[1] = (head, _lookAt.Head);
            stages[2] = (eyes, _lookAt.Eyes);
            // Looking comes before the limbs because turning the spine or chest carries along
            // whatever hangs below. SolveLimb then measures from the moved joints; in the other
            // order a hand already on its goal would be pulled off it.
            LookAtIk.Solve(Transform.Forward, _lookAt.Position, _lookAt.Weight, _lookAt.Clamp, stages);
        }
        SolveLimb(AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot);
        SolveLimb(AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot);
        SolveLimb(AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand);
        SolveLimb(AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);
    }

    private Transform? Bone(HumanBodyBones bone) => GetBoneTransform(bone);

    private void SolveLimb(AvatarIKGoal goal, AvatarIKHint hint, HumanBodyBones upperBone, HumanBodyBones lowerBone, HumanBodyBones endBone)
    {
        var g = _goals[(int)goal];
        // Tested before the bone lookups, so an unused limb costs next to nothing.
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f)
            return;
        // All three bones are needed, even when only the end's rotation is asked for.
        if (Bone(upperBone) is not { } upper || Bone(lowerBone) is not { } lower || Bone(endBone) is not { } end)
            return;
        if (g.PositionWeight > 0f)
        {
            // The weight moves the target, not the result: with the end at height 0, a goal at
            // height 2 and weight 0.25, the limb reaches for height 0.5.
            var target = Vector3.Lerp(end.Position, g.Position, g.PositionWeight);
            var h = _hints[(int)hint];
            // A partial hint weight pulls the pole from the animated middle joint towards the
            // hint. At weight 0 there is no pole, and a hint has no effect at all without a
            // position weight.
            Vector3? pole = h.Weight > 0f ? Vector3.Lerp(lower.Position, h.Position, h.Weight) : null;
            TwoBoneIk.Solve(upper, lower, end, target, pole, Transform.Up);
        }
        // Comes after the position solve, since turning the upper and lower bones would carry the
        // end's rotation along. The goal is normalized because Slerp expects unit quaternions.
        if (g.RotationWeight > 0f)
            end.Rotation = Quaternion.Slerp(end.Rotation, Quaternion.Normalize(g.Rotation), g.RotationWeight);
    }

    private struct IkGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private struct IkHint
    {
        public Vector3 Position;
        public float Weight;
    }

    /// <summary>
    /// Immutable, so the setters replace the whole value through "with"; setting the position keeps
    /// the weights and the other way round.
    /// </summary>
    private readonly record struct LookAtGoal(Vector3 Position, float Weight, float Body, float Head, float Eyes, float Clamp);
}
