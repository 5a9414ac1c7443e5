/*
 * Guards the physics step's determinism: the same scene, built and stepped twice in one process,
 * must end in exactly the same state. Run places its bodies by fixed formulas, steps them, and
 * flattens the final poses and the logged contacts into one string, so a single string comparison
 * covers the whole outcome. Each run owns its scene and disposes it, so nothing built for the
 * first run is handed to the second.
 */
using System.Numerics;
using System.Text;
using Xunit;

namespace Duskwater.Engine.Tests.Physics;

public sealed class ReproducibilityTests
{
    /// <summary>A pile, a rag-doll chain, a kinematic sweeper and triggers; returns poses and contact lines.</summary>
    private static string Run(int steps)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var logs = new List<ContactLog>();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            var go = new GameObject(scene.Runtime, "Block" + i, null);
            // Four columns 0.9 apart, with layers 1.05 apart by integer division: block 5 lands at
            // x = -0.6, y = 1.65, z = 0.3.
            go.Transform.Position = new Vector3(i % 4 * 0.9f - 1.5f, 0.6f + i / 4 * 1.05f, (i % 3 - 1) * 0.3f);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
            if (i % 3 == 0)
                go.AddComponent<SphereCollider>();
            else if (i % 3 == 1)
                go.AddComponent<BoxCollider>();
            else
                go.AddComponent<CapsuleCollider>().Direction = CapsuleDirection.X;
            bodies.Add(go.AddComponent<Rigidbody>());
            logs.Add(go.AddComponent<ContactLog>());
        }
        Rigidbody? previous = null;
        for (var i = 0; i < 4; i++)
        {
            var link = scene.DynamicBox(new Vector3(5, 6 - i * 0.6f, 0), new Vector3(0.2f, 0.5f, 0.2f), name: "Link" + i);
            if (previous is null)
            {
                link.IsKinematic = true;
            }
            else
            {
                var joint = link.GameObject.AddComponent<CharacterJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(0, 0.3f, 0);
                joint.Axis = Vector3.UnitY;
            }
            bodies.Add(link);
            previous = link;
        }
        // The last entry is still the end of the chain here; adding the sweeper any earlier would
        // give it this push instead.
        bodies[^1].Velocity = new Vector3(3, 0, 1);
        var sweeper = scene.DynamicBox(new Vector3(-6, 0.5f, 0), new Vector3(0.5f, 1, 3), name: "Sweeper");
        sweeper.IsKinematic = true;
        bodies.Add(sweeper);
        logs.Add(scene.Trigger(new Vector3(0, 1, 0), new Vector3(2, 2, 2)).GameObject.AddComponent<ContactLog>());

        for (var i = 0; i < steps; i++)
        {
            // Over 200 steps the target runs from x = -6 to 3.95, right through the pile.
            sweeper.MovePosition(new Vector3(-6 + i * 0.05f, 0.5f, 0));
            scene.Steps(1);
        }

        var state = new StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            // Raw float bits show a difference in the last bit, which rounded decimals could hide.
            state.Append($"{BitConverter.SingleToInt32Bits(p.X):X8}{BitConverter.SingleToInt32Bits(p.Y):X8}{BitConverter.SingleToInt32Bits(p.Z):X8}");
            state.Append($"{BitConverter.SingleToInt32Bits(q.X):X8}{BitConverter.SingleToInt32Bits(q.W):X8};");
        }
        foreach (var log in logs)
            state.Append(string.Join(",", log.Lines)).Append('|');
        return state.ToString();
    }

    [Fact]
    public void TwoIdenticalRuns_GiveIdenticalPosesAndContacts()
    {
        var first = Run(200);
        var second = Run(200);

        Assert.Equal(first, second);
        Assert.Contains("CollisionEnter:Sweeper", first);
        Assert.Contains("TriggerEnter:", first);
        // One step fewer leaves the sweeper 0.05 short, so the string must differ; this proves
        // that it really depends on the simulation.
        Assert.NotEqual(first, Run(199));
    }
}
