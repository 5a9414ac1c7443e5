/*
 * Checks the physics queries (ray, line and sphere casts, sphere and box overlaps) against small
 * scenes whose answers can be worked out by hand. Each test makes and disposes its own
 * PhysicsScene, so no state passes between tests. Several start from Corridor, and their expected
 * distances follow from where its walls stand. Later tests change colliders between queries to
 * show which changes are seen at once and which wait for SyncTransforms or a step. The turned
 * capsule has no simple answer by hand, so its test marches along each ray with a distance
 * function and compares the cast with that.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// These are layer numbers, not masks. Queries take a bit mask, so a test passes 1 &lt;&lt;
    /// WallLayer, while the builders take the plain number.
    /// </summary>
    private const int WallLayer = 10;
    private const int UnitLayer = 20;
    private const int HitBoxLayer = 28;

    /// <summary>Three walls along +x at 2, 5 and 8 (one a trigger), on different layers.</summary>
    private static PhysicsScene Corridor()
    {
        var scene = new PhysicsScene();
        Wall(scene, "Near", 2f, WallLayer);
        Wall(scene, "Middle", 5f, HitBoxLayer).IsTrigger = true;
        Wall(scene, "Far", 8f, UnitLayer);
        return scene;
    }

    private static BoxCollider Wall(PhysicsScene scene, string name, float x, int layer)
    {
        var wall = scene.StaticCollider<BoxCollider>(new Vector3(x, 0, 0), layer, name);
        // Half a unit thick to each side along x and reaching 2 up, down and sideways. A wall at x
        // = 2 therefore has its near face at 1.5 and its back at 2.5.
        wall.Size = new Vector3(1, 4, 4);
        return wall;
    }

    [Fact]
    public void Raycast_ReportsTheFirstHit_WithPointNormalAndDistance()
    {
        using var scene = Corridor();

        // The direction has length 3 on purpose. The distance must still come out as 1.5 world
        // units, the gap to the near face, and not as 0.5 lengths of the vector.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var hit));

        Assert.Equal("Near", hit.Collider.GameObject.Name);
        Assert.Equal(1.5f, hit.Distance, 0.001f);
        Assert.Equal(1.5f, hit.Point.X, 0.001f);
        Assert.True(hit.Normal.X < -0.999f);
        // The walls are colliders without a body, so the hit has no Rigidbody to report.
        Assert.Null(hit.Rigidbody);
    }

    [Theory]
    [InlineData(1f, null)]
    [InlineData(100f, "Near")]
    public void Raycast_StopsAtMaxDistance(float maxDistance, string? expected)
    {
        using var scene = Corridor();

        // The first face is at 1.5, so a reach of 1 ends before it and a reach of 100 finds it.
        var found = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, maxDistance);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
            Assert.Equal(expected, hit.Collider.GameObject.Name);
    }

    [Theory]
    [InlineData(1 << UnitLayer, QueryTriggerInteraction.UseGlobal, "Far")]
    [InlineData((1 << UnitLayer) | (1 << HitBoxLayer), QueryTriggerInteraction.UseGlobal, "Middle")]
    [InlineData((1 << UnitLayer) | (1 << HitBoxLayer), QueryTriggerInteraction.Ignore, "Far")]
    [InlineData(1 << HitBoxLayer, QueryTriggerInteraction.Collide, "Middle")]
    [InlineData(1 << 3, QueryTriggerInteraction.Collide, null)]
    public void Raycast_FollowsLayerMaskAndTriggerOption(int mask, QueryTriggerInteraction triggers, string? expected)
    {
        using var scene = Corridor();

        // A wall outside the mask or an ignored trigger lets the ray pass on to the next one. With
        // units and hit boxes in the mask, Ignore gives "Far" where UseGlobal gives "Middle",
        // which also shows that triggers are hit by default.
        var found = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, mask, triggers);

        Assert.Equal(expected, found ? hit.Collider.GameObject.Name : null);
        // The yes-or-no cast stops at its first hit, and must agree.
        Assert.Equal(expected is not null, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, mask, triggers));
    }

    [Fact]
    public void QueriesHitTriggers_Off_SkipsTriggersForUseGlobal()
    {
        using var scene = Corridor();
        scene.Physics.QueriesHitTriggers = false;

        // Starts at x = 3, behind the near wall, so the trigger is the first thing in the way. The
        // call names no trigger option and so follows the global setting, which now lets the ray
        // through to the far wall.
        Assert.True(scene.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out var hit));

        Assert.Equal("Far", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_SkipsThatCollider()
    {
        using var scene = Corridor();

        // x = 2 is the centre of the near wall. The mask leaves out the middle wall's layer, so
        // the next candidate is the far one.
        Assert.True(scene.Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out var hit, layerMask: (1 << WallLayer) | (1 << UnitLayer)));

        Assert.Equal("Far", hit.Collider.GameObject.Name);
        // Only the near wall is in this mask. The ray leaves it through its back face at 2.5, and
        // that must not count as a hit either.
        Assert.False(scene.Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, 4f, 1 << WallLayer));
        Assert.False(scene.Physics.Linecast(new Vector3(2, 0, 0), new Vector3(6, 0, 0), 1 << WallLayer));
    }

    [Fact]
    public void Raycast_AgainstATurnedCapsule_FindsItsSurface_FromEverySide()
    {
        using var scene = new PhysicsScene();
        var capsule = scene.StaticCollider<CapsuleCollider>(new Vector3(1f, 2f, -0.5f), HitBoxLayer, "Capsule");
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        capsule.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 1.1f);
        // The capsule was turned by hand and no step runs here, so the queries need this call to
        // see its new pose.
        scene.Physics.SyncTransforms();
        var centre = capsule.Transform.Position;
        // Runs from the centre to the middle of one round end: half the height less the radius, 2
        // / 2 - 0.4 = 0.6, turned with the capsule.
        var axis = Vector3.Transform(new Vector3(0f, 0.6f, 0f), capsule.Transform.Rotation);
        // Distance to the surface, negative inside, and the way out: the reference the cast must match.
        (float Distance, Vector3 Out) Surface(Vector3 p)
        {
            // Finds the nearest point on the core segment. As axis is half that segment, t runs
            // from -1 at one end to 1 at the other, and clamping it gives the round caps.
            var t = Math.Clamp(Vector3.Dot(p - centre, axis) / axis.LengthSquared(), -1f, 1f);
            var away = p - (centre + axis * t);
            return (away.Length() - 0.4f, Vector3.Normalize(away));
        }
        // A fixed seed gives the same rays on every run, so a failure can be repeated.
        var random = new Random(7);
        Vector3 Around(float reach) => centre + new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * reach;
        var (hits, misses, insides) = (0, 0, 0);
        for (var i = 0; i < 600; i++)
        {
            // Starts all around it and inside it; aims at its axis, past it and anywhere near.
            var origin = Around(i % 5 == 0 ? 0.3f : 3f);
            // Every third ray aims at a point on the core segment, which makes it a sure hit when
            // it starts outside. The rest aim at a random point near the capsule and may pass it.
            var aim = i % 3 == 0 ? centre + axis * (random.NextSingle() * 2f - 1f) : Around(1.5f);
            var direction = Vector3.Normalize(aim - origin);
            var inside = Surface(origin).Distance < 0f;
            float? expected = null;
            var along = 0f;
            // Marches to the surface. No part of the capsule is nearer than d, so moving on by d
            // can't jump over it: from 2 away, a move of 2 touches it at most. Rays that start
            // inside skip the loop and keep a null expectation, as a cast must not hit the
            // collider it starts in.
            for (var step = 0; step < 4000 && !inside && along < 20f; step++)
            {
                var d = Surface(origin + direction * along).Distance;
                if (d < 1e-5f)
                {
                    expected = along;
                    break;
                }
                along += d;
            }

            // The reach of 20 equals the loop's limit, so both sides give up at the same distance.
            var found = scene.Physics.Raycast(origin, direction, out var hit, 20f, 1 << HitBoxLayer, QueryTriggerInteraction.Collide);

            Assert.Equal(expected is not null, found);
            if (found)
            {
                Assert.Equal(expected!.Value, hit.Distance, 1e-3f);
                Assert.True(Vector3.Dot(hit.Normal, Surface(hit.Point).Out) > 0.999f, $"normal {hit.Normal}");
            }
            (hits, misses, insides) = (hits + (found ? 1 : 0), misses + (found || inside ? 0 : 1), insides + (inside ? 1 : 0));
        }
        // Guards the test itself. If a change to the ray setup left almost no hits, misses or
        // inside starts, the comparisons above would pass while proving little.
        Assert.True(hits > 100 && misses > 100 && insides > 20, $"hits {hits}, misses {misses}, insides {insides}");
    }

    [Fact]
    public void RaycastAll_ReturnsEveryCollider_NearestFirst()
    {
        using var scene = Corridor();
        // Created last but nearest: order comes from distance, not creation.
        Wall(scene, "Closest", 0.9f, WallLayer).Size = new Vector3(0.2f, 4, 4);

        // The ray starts at x = -1, so each distance is the face position plus 1. The closest
        // wall's face is at 0.9 - 0.1 = 0.8, which gives 1.8, and the others give 2.5, 5.5 and
        // 8.5.
        var hits = scene.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, 20f);

        Assert.Equal(["Closest", "Near", "Middle", "Far"], hits.Select(h => h.Collider.GameObject.Name));
        Assert.Equal([1.8f, 2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(["Near", "Far"], scene.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, 20f, triggers: QueryTriggerInteraction.Ignore)
            .Where(h => h.Collider.GameObject.Name != "Closest").Select(h => h.Collider.GameObject.Name));
    }

    [Fact]
    public void RaycastAll_ReportsAMeshColliderOnce_AtItsNearestTriangle()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Runtime, "Crate", null);
        go.Transform.Position = new Vector3(5, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.AddComponent<MeshCollider>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);

        // Scaled by 2 around x = 5, the cube spans 4 to 6. The ray passes through both the front
        // and the back of the mesh but must give one entry, at the front.
        var hits = scene.Physics.RaycastAll(new Vector3(0, 0.3f, 0.2f), Vector3.UnitX);

        var hit = Assert.Single(hits);
        Assert.Equal(4f, hit.Distance, 0.001f);
        Assert.True(hit.Normal.X < -0.999f);
    }

    [Fact]
    public void MeshCollider_IsOneSidedForRays_AndHoldsUpBodies()
    {
        using var scene = new PhysicsScene();
        var ground = new GameObject(scene.Runtime, "Ground", null);
        ground.AddComponent<MeshCollider>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Plane);
        var ball = new GameObject(scene.Runtime, "Ball", null);
        ball.Transform.Position = new Vector3(1, 2, 1);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();

        Assert.True(scene.Physics.Raycast(new Vector3(2, 5, 1), -Vector3.UnitY, out var fromAbove));
        Assert.Equal(5f, fromAbove.Distance, 0.001f);
        // From below, the ray meets the back of the plane's triangles and passes through. At x = 2
        // it also clears the ball, which is centred at x = 1 with a radius of 0.5.
        Assert.False(scene.Physics.Raycast(new Vector3(2, -5, 1), Vector3.UnitY, out _, layerMask: 1));
        // At the default step this is 100 steps, time for the ball to drop from 2 and come to rest
        // with its centre one radius above the plane.
        scene.Seconds(2f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Linecast_FindsOnlyWhatLiesBetweenItsEnds()
    {
        using var scene = Corridor();

        Assert.True(scene.Physics.Linecast(Vector3.Zero, new Vector3(4, 0, 0), out var hit));
        Assert.Equal("Near", hit.Collider.GameObject.Name);
        // Ends at 1.4, just short of the face at 1.5.
        Assert.False(scene.Physics.Linecast(Vector3.Zero, new Vector3(1.4f, 0, 0)));
        // Runs straight down at x = 3, in the gap between the near wall's back at 2.5 and the
        // middle wall's face at 4.5.
        Assert.False(scene.Physics.Linecast(new Vector3(3, 3, 0), new Vector3(3, -3, 0)));
    }

    [Fact]
    public void SphereCast_ReportsWhereTheSphereFirstTouches()
    {
        using var scene = Corridor();

        // Passes just above the near wall's top edge only when the radius is small.
        Assert.True(scene.Physics.SphereCast(new Vector3(0, 2.3f, 0), 0.5f, Vector3.UnitX, out var hit, 20f, 1 << WallLayer));
        Assert.Equal("Near", hit.Collider.GameObject.Name);
        // The sphere's lowest point is at 2.3 - 0.5 = 1.8, under the wall's top at 2, so it
        // catches on the edge. With a radius of 0.2 it reaches down to 2.1 and clears it.
        Assert.Equal(2f, hit.Point.Y, 0.05f);
        Assert.False(scene.Physics.SphereCast(new Vector3(0, 2.3f, 0), 0.2f, Vector3.UnitX, out _, 20f, 1 << WallLayer));

        Assert.True(scene.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var straight, 20f));
        // Distance is how far the sphere's centre travels, not the gap to the wall: 1.5 - 0.5 = 1.
        // The point is where the surfaces meet, still at 1.5.
        Assert.Equal(1f, straight.Distance, 0.01f);
        Assert.Equal(1.5f, straight.Point.X, 0.01f);
        Assert.True(straight.Normal.X < -0.99f);
    }

    // From x 3 towards the trigger wall at 5 and the solid one at 8 (faces at 4.5 and 7.5).
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, 20f, "Middle", 1f)]
    [InlineData(QueryTriggerInteraction.Ignore, 20f, "Far", 4f)]
    [InlineData(QueryTriggerInteraction.Collide, 0.5f, null, 0f)]
    public void SphereCast_MeetsATriggerOnlyWhenAskedTo_AtItsSurface(QueryTriggerInteraction triggers, float maxDistance, string? expected, float distance)
    {
        using var scene = Corridor();

        // With a reach of 0.5 the sphere's front gets from 3.5 to 4, short of the trigger's face
        // at 4.5, so that case finds nothing.
        var found = scene.Physics.SphereCast(new Vector3(3f, 0f, 0f), 0.5f, Vector3.UnitX, out var hit, maxDistance, (1 << HitBoxLayer) | (1 << UnitLayer), triggers);

        Assert.Equal(expected, found ? hit.Collider.GameObject.Name : null);
        if (!found)
            return;
        Assert.Equal(distance, hit.Distance, 0.01f);
        // The centre starts at 3 and touches 0.5 ahead of itself, so the point is at distance +
        // 3.5: 1 gives 4.5 and 4 gives 7.5.
        Assert.Equal(distance + 3.5f, hit.Point.X, 0.01f);
        Assert.True(hit.Normal.X < -0.99f);
    }

    [Fact]
    public void OverlapSphere_ReturnsCollidersByMask_InCreationOrder()
    {
        using var scene = new PhysicsScene();
        var units = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            var unit = scene.DynamicBox(new Vector3(i * 1.5f - 3f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), UnitLayer, "Unit" + i);
            unit.IsKinematic = true;
        }
        scene.StaticCollider<SphereCollider>(Vector3.Zero, WallLayer, "Wall");

        var found = scene.Physics.OverlapSphere(Vector3.Zero, 2f, 1 << UnitLayer);

        // Units 1 to 3 lie within 2 of the centre; units 0 and 4 are 3 away.
        Assert.Equal(["Unit1", "Unit2", "Unit3"], found.Select(c => c.GameObject.Name));
        // Without a mask the wall's sphere at the centre counts too, beside the three units.
        Assert.Equal(4, scene.Physics.OverlapSphere(Vector3.Zero, 2f).Length);
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(0, 5, 0), 1f));
    }

    [Fact]
    public void OverlapSphere_IntoAnArray_WritesTheFirstInCreationOrder_UpToItsLength()
    {
        using var scene = new PhysicsScene();
        for (var i = 0; i < 3; i++)
            scene.DynamicBox(new Vector3(i - 1f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), UnitLayer, "Unit" + i).IsKinematic = true;
        var two = new Collider[2];
        var four = new Collider[4];

        // All three units lie in range, but the array holds two. The query fills it and returns
        // the number written, not the number found.
        Assert.Equal(2, scene.Physics.OverlapSphere(Vector3.Zero, 2f, two, 1 << UnitLayer));
        Assert.Equal(["Unit0", "Unit1"], two.Select(c => c.GameObject.Name));
        Assert.Equal(3, scene.Physics.OverlapSphere(Vector3.Zero, 2f, four, 1 << UnitLayer));
        // Entries from the returned count onward are not results, so a caller must read no further
        // than the count.
        Assert.Null(four[3]);
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0, 5, 0), 1f, four));
    }

    [Fact]
    public void OverlapBox_UsesTheBoxOrientation()
    {
        using var scene = new PhysicsScene();
        scene.StaticCollider<SphereCollider>(new Vector3(1.8f, 0, 0), name: "Ball").Radius = 0.1f;
        var halfExtents = new Vector3(2, 0.2f, 0.2f);

        // Unturned, the box reaches 2 along x and takes in the ball, which spans 1.7 to 1.9. A
        // quarter turn about z points the long side along y and leaves a reach of 0.2 along x.
        Assert.Single(scene.Physics.OverlapBox(Vector3.Zero, halfExtents));
        Assert.Empty(scene.Physics.OverlapBox(Vector3.Zero, halfExtents, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)));
    }

    [Fact]
    public void Queries_SeeNewAndRemovedCollidersAtOnce_AndHandMovedOnesAfterSync()
    {
        using var scene = new PhysicsScene();
        var rock = scene.StaticCollider<SphereCollider>(Vector3.Zero, name: "Rock");
        Assert.Single(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f));

        rock.Transform.Position = new Vector3(10, 0, 0);
        // Setting the Transform alone leaves the collider where the queries last knew it, so the
        // old place still answers until SyncTransforms runs.
        Assert.Single(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        scene.Physics.SyncTransforms();
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f));

        // Unlike a move, switching the collider off needs no sync to take effect.
        rock.Enabled = false;
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f));
    }

    /// <summary>
    /// A cast between two steps sees what changed since the cast before it: casts keep their own index
    /// of the shapes, which must not hold on to where things were.
    /// </summary>
    [Theory]
    [InlineData("layer in", true)]
    [InlineData("layer out", false)]
    [InlineData("trigger off", true)]
    [InlineData("resized", true)]
    [InlineData("body put by hand", true)]
    [InlineData("moved and synced", true)]
    [InlineData("disabled", false)]
    [InlineData("added", true)]
    public void Raycast_SeesAChangeMadeSinceTheLastCast_WithoutAStep(string change, bool hitAfter)
    {
        using var scene = new PhysicsScene();
        Wall(scene, "Other", 8f, UnitLayer);
        // The setup puts each case in the state opposite to the one it ends in. Layer 3 is outside
        // the cast's mask, so the box can't be hit until its layer changes.
        var box = Wall(scene, "Box", 3f, change == "layer in" ? 3 : WallLayer);
        box.IsTrigger = change == "trigger off";
        // Lifts the box off the ray at y = 0. At y = 3 a height of 4 covers 1 to 5 and misses,
        // while the later height of 8 covers -1 to 7 and hits.
        if (change is "resized" or "body put by hand" or "moved and synced")
            box.Transform.Position = new Vector3(3f, change == "resized" ? 3f : 10f, 0f);
        var body = change == "body put by hand" ? box.GameObject.AddComponent<Rigidbody>() : null;
        if (body is not null)
            body.IsKinematic = true;
        if (change == "added")
            box.Enabled = false;
        scene.Steps(1);
        bool Cast() => scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, 1 << WallLayer, QueryTriggerInteraction.Ignore);
        // This cast does two jobs: it proves the starting state, and it makes the casts index the
        // scene before the change. Without it, stale data could not show up below.
        Assert.Equal(!hitAfter, Cast());

        switch (change)
        {
            case "layer in":
                box.GameObject.Layer = WallLayer;
                break;
            case "layer out":
                box.GameObject.Layer = 3;
                break;
            case "trigger off":
                box.IsTrigger = false;
                break;
            case "resized":
                box.Size = new Vector3(1, 8, 4);
                break;
            case "body put by hand":
                // Setting the body's Position is seen without SyncTransforms, whereas the case
                // below moves the Transform and has to call it.
                body!.Position = new Vector3(3f, 0f, 0f);
                break;
            case "moved and synced":
                box.Transform.Position = new Vector3(3f, 0f, 0f);
                scene.Physics.SyncTransforms();
                break;
            case "disabled":
                box.Enabled = false;
                break;
            case "added":
                box.Enabled = true;
                break;
        }

        Assert.Equal(hitAfter, Cast());
        // The overload that reports a hit must agree with the yes-or-no one. The box's face is at
        // 3 - 0.5 = 2.5.
        Assert.Equal(hitAfter, scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f, 1 << WallLayer, QueryTriggerInteraction.Ignore));
        if (hitAfter)
            Assert.Equal(2.5f, hit.Distance, 0.001f);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.3f)]
    public void AKinematicBodyWalkedByHand_IsFoundWhereItIs_AfterEveryMove(float stride)
    {
        using var scene = new PhysicsScene();
        var walker = scene.DynamicBox(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), UnitLayer, "Walker");
        walker.IsKinematic = true;
        // A crowd mate standing in the way, so the walker's moves share the tree with a neighbour.
        scene.DynamicBox(new Vector3(1f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), UnitLayer, "Mate").IsKinematic = true;
        scene.Steps(2);

        var x = 0f;
        // Makes about 300 moves of 0.01 or 10 of 0.3, ending near x = 3 either way. Steps and
        // plain syncs take turns, so both ways of picking up a moved Transform are used.
        for (var i = 0; i < 3f / stride; i++)
        {
            x += stride;
            walker.Transform.Position = new Vector3(x, 0, 0);
            if (i % 2 == 0)
                scene.Steps(1);
            else
                scene.Physics.SyncTransforms();
            Assert.True(scene.Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << UnitLayer));
            Assert.Equal(x, hit.Point.X, 3);
        }
        // The walker now stands near x = 3, so an entry left behind at its start would show up
        // here. The mate covers 0.75 to 1.25 and is out of reach of this sphere.
        Assert.DoesNotContain(scene.Physics.OverlapSphere(Vector3.Zero, 0.2f), c => c.GameObject.Name == "Walker");
        Assert.Contains(scene.Physics.OverlapSphere(new Vector3(x, 0, 0), 0.2f), c => c.GameObject.Name == "Walker");
    }

    [Fact]
    public void Queries_WithNoDirectionOrDistance_FindNothing()
    {
        using var scene = Corridor();

        // The near wall is straight ahead at 1.5, so each miss comes from the input. A zero or NaN
        // direction, no length, equal ends and a zero radius all give an empty answer and no
        // exception.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 0f));
        Assert.Empty(scene.Physics.RaycastAll(Vector3.Zero, new Vector3(float.NaN, 0, 0)));
        Assert.False(scene.Physics.Linecast(Vector3.Zero, Vector3.Zero));
        Assert.False(scene.Physics.SphereCast(Vector3.Zero, 0f, Vector3.UnitX, out _));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATriggerOnAMovingBody_IsFoundByCastsWhereTheLastStepLeftIt_WhetherItPairsOrNot(bool detectCollisions)
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Runtime, "Mover", null);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.DetectCollisions = detectCollisions;
        // Another trigger, so every step runs the trigger sweep.
        scene.Trigger(new Vector3(0, 20, 0), Vector3.One);
        for (var i = 1; i <= 10; i++)
        {
            // MovePosition is carried out by the step that follows, so the cast comes after it,
            // with no SyncTransforms between.
            body.MovePosition(new Vector3(i, 0, 0));
            scene.Steps(1);
            Assert.True(scene.Physics.Raycast(new Vector3(i, 5, 0), -Vector3.UnitY, out var hit), $"missed at step {i}");
            Assert.Same(sphere, hit.Collider);
            // The ray starts at y = 5 and meets the sphere's top at 0.5, hence 4.5. The other
            // trigger sits at y = 20, above the ray's start.
            Assert.Equal(4.5f, hit.Distance, 2);
        }
    }

    [Fact]
    public void Overlaps_TellsWhetherTwoCollidersStandInEachOther_WhateverTheirLayersAndTriggers()
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(3, 4);
        var door = scene.Trigger(new Vector3(0, 1, 0), new Vector3(2, 2, 2), layer: 3, name: "Door");
        var body = scene.DynamicBox(new Vector3(0.5f, 1, 0), layer: 4);
        // Keeps the body at its height through the step below.
        body.UseGravity = false;
        var box = body.GetComponent<BoxCollider>()!;
        scene.Steps(1);
        // The door covers x from -1 to 1 and the box from 0 to 1. They overlap although their
        // layers ignore each other and one is a trigger.
        Assert.True(scene.Physics.Overlaps(door, box));
        Assert.True(scene.Physics.Overlaps(box, door));
        Assert.False(scene.Physics.Overlaps(door, door));

        body.Position = new Vector3(3f, 1, 0);
        // At x = 3 the box covers 2.5 to 3.5, clear of the door. The new position counts without
        // another step.
        Assert.False(scene.Physics.Overlaps(door, box));

        door.Enabled = false;
        // Puts the box back inside the door's space, so only the disabled door can explain the
        // answer below.
        body.Position = new Vector3(0.5f, 1, 0);
        Assert.False(scene.Physics.Overlaps(door, box));
    }
}

