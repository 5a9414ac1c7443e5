/*
 * Checks how box, sphere and capsule colliders behave in a running physics scene: resting,
 * sliding, tipping, and taking up changes made while the scene runs. The tests place bodies, let
 * the scene run until they settle, change something and compare the new rest position with one
 * worked out from the shapes. Most bodies start at or near rest, so what moves them afterwards is
 * the change under test. The renewal test also checks the order in which queries return colliders.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Engine.Tests.Physics;

public sealed class ColliderTests
{
    [Theory]
    [InlineData(20f, false)]
    [InlineData(50f, true)]
    public void Capsule_StandsOnAGentleSlope_AndSlidesDownASteepOne(float degrees, bool slides)
    {
        using var scene = new PhysicsScene();
        var slope = scene.StaticCollider<BoxCollider>(Vector3.Zero, name: "Slope");
        slope.Size = new Vector3(40, 1, 4);
        var angle = degrees * MathF.PI / 180f;
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var up = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
        var unit = new GameObject(scene.Runtime, "Unit", null);
        // Half the slope's thickness, half the capsule's height and a small gap, measured along
        // the slope's normal.
        var start = up * (0.5f + 1f + 0.01f);
        unit.Transform.Position = start;
        unit.AddComponent<CapsuleCollider>();
        var body = unit.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        scene.Seconds(0.5f);
        // Measured only after half a second, so that the first drop onto the surface does not
        // count as sliding.
        var settled = unit.Transform.Position;
        scene.Seconds(2f);

        var moved = Vector3.Distance(settled, unit.Transform.Position);
        if (slides)
        {
            Assert.True(moved > 1f, $"moved {moved}");
        }
        else
        {
            Assert.True(moved < 0.02f, $"moved {moved}");
            // Upright on the slope: the lowest point of the capsule touches the surface.
            var heightOverSurface = Vector3.Dot(unit.Transform.Position, up) - 0.5f;
            // An upright capsule 2 high and 0.5 in radius has its centre 0.5 * cos 20 + 0.5, about
            // 0.97, over the surface. Lying flat it would be at 0.5, below the range.
            Assert.True(heightOverSurface > 0.55f && heightOverSurface < 1.05f, $"height {heightOverSurface}");
        }
    }

    [Theory]
    [InlineData(CapsuleDirection.X)]
    [InlineData(CapsuleDirection.Z)]
    public void Capsule_LyingAlongAnAxis_RestsOnItsSide(CapsuleDirection direction)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var log = new GameObject(scene.Runtime, "Log", null);
        log.Transform.Position = new Vector3(0, 2, 0);
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        capsule.Height = 4f;
        log.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;

        scene.Seconds(2f);

        // Lying on its side, the capsule's centre is one radius above the floor.
        Assert.Equal(0.5f, log.Transform.Position.Y, 0.03f);
        var reach = direction == CapsuleDirection.X ? Vector3.UnitX : Vector3.UnitZ;
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0.5f, 0) + reach * 5f, -reach, out var hit));
        // The ray starts 5 out along the capsule's axis and meets its end at half the height of 4,
        // so it travels 5 - 2 = 3.
        Assert.Equal(3f, hit.Distance, 0.02f);
    }

    // A pooled object renews its collider rather than destroying it and adding another: what it
    // reads and where queries order it must be what they would be for the new one.
    [Fact]
    public void Renew_LeavesTheColliderAsANewOneAddedInItsPlace()
    {
        using var scene = new PhysicsScene();
        var renewed = scene.StaticCollider<SphereCollider>(Vector3.Zero, name: "Renewed");
        renewed.Radius = 2f;
        renewed.Center = new Vector3(0, 1, 0);
        renewed.IsTrigger = true;
        renewed.TriggerGroup = 3;
        // Added after the first collider, so the order of the results tells which of the two
        // counts as older.
        scene.StaticCollider<SphereCollider>(new Vector3(1, 0, 0), name: "Later");
        scene.Steps(2);
        // The first collider is a trigger at this point, so the query has to ask for triggers to
        // return it.
        Assert.Equal(["Renewed", "Later"], scene.Physics.OverlapSphere(new Vector3(0.5f, 0, 0), 1f, ~0, QueryTriggerInteraction.Collide).Select(c => c.GameObject.Name));

        // Switched off first, to show that renewing also switches it back on.
        renewed.Enabled = false;
        renewed.Renew();
        scene.Steps(2);

        Assert.True(renewed.Enabled);
        Assert.Equal((0.5f, Vector3.Zero, false, 0), (renewed.Radius, renewed.Center, renewed.IsTrigger, renewed.TriggerGroup));
        Assert.Equal(["Later", "Renewed"], scene.Physics.OverlapSphere(new Vector3(0.5f, 0, 0), 1f).Select(c => c.GameObject.Name));
        Assert.True(scene.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        // With the radius back at 0.5 and the centre at the origin, a ray from x = -5 travels 4.5.
        Assert.Equal(("Renewed", 4.5f), (hit.Collider.GameObject.Name, MathF.Round(hit.Distance, 2)));
    }

    /// <summary>
    /// The expected height of the object's origin over a floor at y = 0. Doubling a shape lifts it
    /// to 1. Moving the box centre up by 1 puts its underside 0.5 above the origin, so the origin
    /// rests at -0.5.
    /// </summary>
    public static TheoryData<string, float> RuntimeChanges => new()
    {
        { "sphere radius", 1f },
        { "box size", 1f },
        { "box centre", -0.5f },
        { "object scale", 1f },
    };

    [Theory]
    [MemberData(nameof(RuntimeChanges))]
    public void ShapeChangedAtRunTime_TakesEffectAtTheNextStep(string change, float restHeight)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var go = new GameObject(scene.Runtime, "Body", null);
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        Collider collider = change == "sphere radius" ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        scene.Seconds(1f);
        // Settled at the old size first, so the later height can only come from the change.
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.03f);

        switch (change)
        {
            case "sphere radius":
                ((SphereCollider)collider).Radius = 1f;
                break;
            case "box size":
                ((BoxCollider)collider).Size = new Vector3(2, 2, 2);
                break;
            case "box centre":
                ((BoxCollider)collider).Center = new Vector3(0, 1, 0);
                break;
            default:
                go.Transform.LocalScale = new Vector3(2, 2, 2);
                break;
        }
        scene.Seconds(1.5f);

        Assert.Equal(restHeight, go.Transform.Position.Y, 0.04f);
    }

    [Fact]
    public void DisablingTheOnlyCollider_LetsTheBodyFallThrough_AndEnablingCatchesIt()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var box = scene.DynamicBox(new Vector3(0, 0.5f, 0));
        scene.Seconds(0.5f);

        floor.Enabled = false;
        scene.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 0f);

        // In half a second the box falls about 1.2, so it is still above the floor's new place and
        // can be caught.
        floor.Transform.Position = new Vector3(0, -5f, 0);
        floor.Enabled = true;
        scene.Seconds(2f);
        // The floor's top is at -4.5, and half the box adds 0.5.
        Assert.Equal(-4f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void StaticColliderMovedByItsTransform_CarriesWhatRestsOnIt()
    {
        using var scene = new PhysicsScene();
        var lift = scene.StaticCollider<BoxCollider>(Vector3.Zero, name: "Lift");
        lift.Size = new Vector3(4, 1, 4);
        var box = scene.DynamicBox(new Vector3(0, 1, 0));
        scene.Seconds(1f);

        // 50 steps of 0.02 raise the lift by 1, which takes the box from a height of 1 to 2.
        for (var i = 0; i < 50; i++)
        {
            lift.Transform.Position += new Vector3(0, 0.02f, 0);
            scene.Steps(1);
        }
        scene.Seconds(0.5f);

        Assert.Equal(2f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void OffCentreCollider_TipsItsBodyOverTheEdge()
    {
        using var scene = new PhysicsScene();
        var ledge = scene.StaticCollider<BoxCollider>(new Vector3(0, -0.5f, 0), name: "Ledge");
        ledge.Size = new Vector3(2, 1, 2);
        var go = new GameObject(scene.Runtime, "Plank", null);
        go.Transform.Position = new Vector3(0.5f, 0.1f, 0);
        var plank = go.AddComponent<BoxCollider>();
        plank.Size = new Vector3(2, 0.2f, 1);
        // The shape spans x = 0.5 to 2.5 with its middle at 1.5, past the edge. With the weight at
        // the object's origin, x = 0.5, the plank would stay lying on the ledge.
        plank.Center = new Vector3(1, 0, 0); // mostly beyond the ledge's edge at x = 1
        go.AddComponent<Rigidbody>();

        scene.Seconds(2f);

        // Weight sits where the shape is, so the plank turns and falls.
        Assert.True(go.Transform.Position.Y < -0.5f, $"plank at {go.Transform.Position}");
    }
}
