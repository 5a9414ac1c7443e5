/*
 * Checks the inverse kinematics pass of an Animator on a small side-view skeleton: hand goals,
 * elbow hints, hand rotation and looking at a point. Rig adds an animator with a still idle clip,
 * and a Goals component on the same object. A test fills the fields of Goals and steps the
 * runtime; the pass then calls OnAnimatorIK, which hands those fields to the animator, and the
 * test reads the bones' world positions and rotations. Goals hold for one pass, so the receiver
 * sets them again in each.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Animation;

public sealed class InverseKinematicsTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly GameObject _root;
    private readonly Transform _upper;
    private readonly Transform _lower;
    private readonly Transform _hand;
    private readonly Transform _head;

    /// <summary>A side-view rig facing +x: the right arm hangs along +x from the shoulder at (0, 1.5, 0), 1 + 1 long.</summary>
    public InverseKinematicsTests()
    {
        _root = new GameObject("player");
        // A yaw of 90 degrees turns local +z to world +x, which is why the arm's offsets along
        // local z come out along world x.
        _root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var hips = Bone("Hips", _root.Transform, Vector3.Zero);
        var spine = Bone("Spine", hips, new Vector3(0f, 0.5f, 0f));
        var chest = Bone("Chest", spine, new Vector3(0f, 0.5f, 0f));
        _head = Bone("Head", chest, new Vector3(0f, 0.8f, 0f));
        // Heights add up through the parents: 0.5 + 0.5 + 0.5 puts the shoulder at 1.5, and the
        // head's 0.8 puts it at 1.8. The expected values in the tests depend on these sums.
        _upper = Bone("RightUpperArm", chest, new Vector3(0f, 0.5f, 0f));
        _lower = Bone("RightLowerArm", _upper, new Vector3(0f, 0f, 1f));
        _hand = Bone("RightHand", _lower, new Vector3(0f, 0f, 1f));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The offset is relative to the parent, so bones have to be made from the hips outwards.
    /// </summary>
    private static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// The clip just keys a zero rotation on the hips, where they already rest, so any movement
    /// seen in a test comes from the goals.
    /// </summary>
    private (Animator Animator, Goals Goals) Rig(bool ikPass = true)
    {
        var c = new AnimatorController("player");
        c.AddLayer("Base", ikPass: ikPass).AddState("idle", new AnimationClip("idle", 1f, true).AddRotation("Hips", (0f, Vector3.Zero)));
        var animator = _root.AddComponent<Animator>();
        animator.Controller = c;
        return (animator, _root.AddComponent<Goals>());
    }

    /// <summary>Sets the goals of each pass from its fields, as the aiming module does.</summary>
    public sealed class Goals : Component, IAnimatorIkReceiver
    {
        /// <summary>
        /// Null means that no goal is set in this pass. The other nullable fields work the same
        /// way.
        /// </summary>
        public Vector3? Hand { get; set; }
        public float HandWeight { get; set; } = 1f;
        public Vector3? Elbow { get; set; }
        public Quaternion? HandRotation { get; set; }
        public Vector3? Look { get; set; }
        public float Clamp { get; set; }
        /// <summary>
        /// One entry for each call, holding the layer's index; an empty list shows that no pass
        /// ran.
        /// </summary>
        public List<int> Passes { get; } = [];

        /// <summary>
        /// Position and weight are set together, because neither is carried over from the pass
        /// before.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            Passes.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            if (Hand is { } h)
            {
                a.SetIKPosition(AvatarIKGoal.RightHand, h);
                a.SetIKPositionWeight(AvatarIKGoal.RightHand, HandWeight);
            }
            if (Elbow is { } e)
            {
                a.SetIKHintPosition(AvatarIKHint.RightElbow, e);
                a.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
            }
            if (HandRotation is { } r)
            {
                a.SetIKRotation(AvatarIKGoal.RightHand, r);
                a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            }
            if (Look is { } l)
            {
                a.SetLookAtPosition(l);
                a.SetLookAtWeight(1f, 0f, 1f, 0f, Clamp);
            }
        }
    }

    /// <summary>
    /// Distances from the shoulder at (0, 1.5, 0) are about 1.39, 0.62 and 1.20, within the arm's
    /// reach of 2. The second goal also lies off the rig's plane, and the third is behind it.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 2.2f, 0f)]
    [InlineData(0.3f, 1.0f, 0.2f)]
    [InlineData(-0.8f, 0.6f, 0f)]
    public void HandGoal_InReach_IsReachedWithTheBonesKeepingTheirLengths(float x, float y, float z)
    {
        var (_, goals) = Rig();
        var goal = new Vector3(x, y, z);
        goals.Hand = goal;
        _t.Step();

        Assert.True(Vector3.Distance(goal, _hand.Position) < 1e-3f, $"hand at {_hand.Position}, goal {goal}");
        Assert.Equal(1f, Vector3.Distance(_upper.Position, _lower.Position), 3);
        Assert.Equal(1f, Vector3.Distance(_lower.Position, _hand.Position), 3);
    }

    [Fact]
    public void HandGoal_OutOfReach_StretchesTheArmStraightTowardsIt()
    {
        var (_, goals) = Rig();
        var shoulder = _upper.Position;
        var goal = new Vector3(-4f, 5f, 0f);
        goals.Hand = goal;
        _t.Step();

        // The goal is about 5.3 from the shoulder, so the hand should stop at full reach, 2 along
        // the same line.
        var expected = shoulder + Vector3.Normalize(goal - shoulder) * 2f;
        Assert.True(Vector3.Distance(expected, _hand.Position) < 1e-3f, $"hand at {_hand.Position}, expected {expected}");
        // The cross product with a unit direction has the length of the elbow's distance from the
        // line, which is near 0 for a straight arm.
        var elbowOffLine = Vector3.Cross(Vector3.Normalize(goal - shoulder), _lower.Position - shoulder).Length();
        Assert.True(elbowOffLine < 1e-2f);
    }

    [Fact]
    public void ElbowHint_ChoosesWhichWayTheArmBends()
    {
        var (_, goals) = Rig();
        // Shoulder and hand are level and 1.4 apart, so the elbow sits at x 0.7 and sqrt(1 -
        // 0.49), about 0.71, above or below them. The 0.5 margin tells the two bends apart.
        goals.Hand = new Vector3(1.4f, 1.5f, 0f);
        goals.Elbow = new Vector3(0.7f, 3f, 0f);
        _t.Step();
        Assert.True(_lower.Position.Y > 1.5f + 0.5f);

        goals.Elbow = new Vector3(0.7f, -3f, 0f);
        _t.Step();
        Assert.True(_lower.Position.Y < 1.5f - 0.5f);
        Assert.True(Vector3.Distance(goals.Hand.Value, _hand.Position) < 1e-3f);
    }

    [Fact]
    public void HalfWeight_MovesTheHandHalfway_AndGoalsLastOnePassOnly()
    {
        var (_, goals) = Rig();
        var rest = _hand.Position;
        goals.Hand = new Vector3(1f, 2.5f, 0f);
        goals.HandWeight = 0.5f;
        _t.Step();
        // From (2, 1.5, 0) towards (1, 2.5, 0), half weight should give (1.5, 2, 0).
        var halfway = Vector3.Lerp(rest, goals.Hand.Value, 0.5f);
        Assert.True(Vector3.Distance(halfway, _hand.Position) < 1e-3f, $"hand at {_hand.Position}, expected {halfway}");

        // A receiver that stops setting goals lets the arm go back to its animated pose.
        goals.Hand = null;
        _t.Step();
        Assert.True(Vector3.Distance(rest, _hand.Position) < 1e-3f);
    }

    [Fact]
    public void HandRotationGoal_TurnsTheHand()
    {
        var (_, goals) = Rig();
        var wanted = Mathf.Euler(0f, 0f, 45f);
        goals.HandRotation = wanted;
        _t.Step();
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, _hand.Rotation)) > 0.9999f);
    }

    [Fact]
    public void LayerWithoutIkPass_CallsNoReceiverAndMovesNothing()
    {
        var (_, goals) = Rig(ikPass: false);
        var rest = _hand.Position;
        goals.Hand = new Vector3(0f, 3f, 0f);
        _t.Step(3);
        Assert.Empty(goals.Passes);
        Assert.Equal(rest, _hand.Position);
    }

    [Fact]
    public void IkPassEvent_RaisedWithTheLayerIndex()
    {
        // No Goals component here: the event alone is watched. Just the second layer has the pass,
        // so two steps give index 1 twice.
        var c = new AnimatorController("player");
        c.AddLayer("Base").AddState("idle", null);
        c.AddLayer("Arms", ikPass: true).AddState("aim", null);
        var animator = _root.AddComponent<Animator>();
        animator.Controller = c;
        var layers = new List<int>();
        animator.IkPass += layers.Add;
        _t.Step(2);
        Assert.Equal([1, 1], layers);
    }

    [Fact]
    public void LookAt_TurnsTheHeadToThePoint()
    {
        var (_, goals) = Rig();
        var target = new Vector3(5f, 4.5f, 0f);
        goals.Look = target;
        _t.Step();

        // The head's forward direction is its local +z, turned into world space and compared with
        // the line to the target.
        var facing = Vector3.Transform(Vector3.UnitZ, _head.Rotation);
        var wanted = Vector3.Normalize(target - _head.Position);
        Assert.True(Vector3.Dot(facing, wanted) > 0.9999f, $"head faces {facing}, wanted {wanted}");
    }

    [Fact]
    public void LookAt_EveryFrame_AllocatesNothingOnceWarm()
    {
        var (_, goals) = Rig();
        goals.Look = new Vector3(5f, 4.5f, 0f);
        _t.Step(3);

        var allocated = long.MaxValue;
        // Keeps the lowest of up to three bursts and stops at the first 0. A stray allocation in
        // one burst is forgiven, while one made in every frame shows in each of them.
        for (var burst = 0; burst < 3 && allocated > 0; burst++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 60; frame++)
            {
                // Clear keeps the list's capacity, so the receiver's own Add does not allocate and
                // spoil the count.
                goals.Passes.Clear();
                goals.Look = new Vector3(5f, 4f + frame * 0.02f, 0f);
                _t.Step();
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        var facing = Vector3.Transform(Vector3.UnitZ, _head.Rotation);
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(goals.Look!.Value - _head.Position)) > 0.999f, $"head faces {facing}");
    }

    [Fact]
    public void LookAt_FullClamp_StopsTheHeadAtNinetyDegrees()
    {
        var (_, goals) = Rig();
        // Straight behind the character, which faces +x.
        goals.Look = _head.Position + new Vector3(-10f, 0f, 0f);
        // The target is 180 degrees from the character's facing; with the clamp at 1 the head must
        // stop at 90.
        goals.Clamp = 1f;
        _t.Step();

        var facing = Vector3.Transform(Vector3.UnitZ, _head.Rotation);
        // Rounding can push the dot product just past 1 or -1, where Acos gives NaN, so it is held
        // in range first.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(facing, Vector3.UnitX), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(90f, angle, 1);
    }

    /// <summary>
    /// Each row is a quarter turn between two axes, and the vectors have length 1, so the turned
    /// one can be compared directly with the normalised target.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, -1f, 0f, 0f)]
    public void FromTo_TurnsOneDirectionOntoTheOther(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var turned = Vector3.Transform(from, TwoBoneIk.FromTo(from, to));
        Assert.True(Vector3.Distance(Vector3.Normalize(to), turned) < 1e-4f, $"{turned}");
    }
}
