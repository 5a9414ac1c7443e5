using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>Every level scene the stage table names, loaded from the shipped content.</summary>
public sealed class ShippedLevelTests
{
    private static List<string> SceneNames()
    {
        var lines = File.ReadAllLines(Path.Combine(TestRuntime.ContentRoot, "Tables", "live", "StageLevels.tsv"));
        var column = Array.IndexOf(lines[0].Split('\t'), "Scene");
        return lines.Skip(1).Select(l => l.Split('\t')[column]).Where(n => n.Length > 0).Distinct().ToList();
    }

    public static TheoryData<string> Scenes() => new(SceneNames());

    [Fact]
    public void StageTable_NamesExactlyTheShippedLevelScenes()
    {
        Assert.Equal(35, SceneNames().Count);
        Assert.Equal(SceneNames().Order(StringComparer.Ordinal), GridBake.SceneNames(TestRuntime.ContentRoot));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void LevelScene_LoadsCleanly_WithItsPiecesAndAnchors_AndAGridEqualToAFreshProbe(string scene)
    {
        using var test = new TestRuntime();
        SceneDocumentLoader.Install(test.Runtime);
        BattleSceneGraphBuilder.RegisterProbeTemplate(test.Runtime);

        var loaded = test.Runtime.Scenes.LoadNow(scene);

        Assert.Contains("Graphs loaded", test.Log.Infos);
        var builder = BattleSceneGraphBuilder.Instance!;
        Assert.True(builder.IsBaked);
        Assert.Equal(0.5f, builder.StepSize);
        // The grid builder probes after the geometry; only the wave spawner, which collects the spawn points, wakes later.
        var roots = loaded.RootObjects.Select(r => r.Name).ToList();
        Assert.Same(builder.GameObject, loaded.RootObjects.Single(r => r.Name == "GraphBuilder"));
        Assert.Equal("Spawner", roots[roots.IndexOf("GraphBuilder") + 1]);
        Assert.True(roots.IndexOf("BattleSceneController") < roots.IndexOf("Anchors"));

        var objects = test.Runtime.AllObjects(includeInactive: true).ToList();
        Assert.All(objects, o => Assert.True(Vector3.Abs(o.Transform.Position).Length() <= 100f, $"{o.Name} lies within 100 units"));
        var colliders = test.Runtime.FindObjectsOfType<BoxCollider>();
        Assert.All(colliders, c => Assert.Contains(c.GameObject.Layer, new[] { Layers.WallSolid, Layers.Wall, Layers.Link, Layers.Trigger }));
        // Level mechanics never change the baked grid: their zones are triggers, and the doors and
        // platforms that block at times are authored with their colliders off.
        Assert.All(colliders.Where(c => c.GameObject.Layer == Layers.Trigger), c => Assert.True(c.IsTrigger, $"{c.GameObject.Name} is a trigger"));
        Assert.All(test.Runtime.FindObjectsOfType<BattleSceneDoor>(), d => Assert.False(d.GetComponent<BoxCollider>()!.Enabled));
        Assert.All(test.Runtime.FindObjectsOfType<BattleSceneMovingPlatform>(), p => Assert.False(p.GetComponent<BoxCollider>()!.Enabled));
        Assert.Single(test.Runtime.FindObjectsOfType<Component>(), c => c is BattleSceneExitDoor or BattleSceneExitDoorDoubled or BattleSceneExitDoorAbsoluteRemoveLater);
        Assert.All(colliders.Where(c => c.GameObject.Layer == Layers.Link), c => Assert.True(c.IsTrigger && c.GetComponent<BattleFieldSceneWallStair>() is { Lower: not null, Higher: not null }));
        Assert.Contains(colliders, c => c.GameObject.Layer == Layers.Link);
        Assert.Contains(colliders, c => c.GameObject.Layer == Layers.Wall);

        var camera = test.Runtime.FindObjectOfType<BattleSceneCamera>()!;
        Assert.Equal((0f, 0f), (camera.Offset.X, camera.Offset.Z));
        Assert.NotNull(camera.Camera);
        Assert.Equal(2, test.Runtime.FindObjectsOfType<BattleSceneParallax>().Count);

        // Anchors for what the battle places later: walkers, crawlers and the player stand on ground, fliers in the air.
        var anchors = loaded.RootObjects.Single(r => r.Name == "Anchors").Transform.Children.Select(c => c.GameObject).ToList();
        foreach (var name in new[] { "SpawnPlayer", "ExitFrame", "GoalSpot" })
            Assert.Contains(anchors, a => a.Name == name);
        foreach (var kind in new[] { "Walk", "Crawl", "Fly", "Free" })
            Assert.Contains(anchors, a => a.Name.StartsWith("Spawn" + kind + "_", StringComparison.Ordinal));
        foreach (var a in anchors)
        {
            var cell = builder.GetGraphPositionByVector(a.Transform.Position);
            var grounded = a.Name is "SpawnPlayer" or "GoalSpot" || a.Name.StartsWith("SpawnWalk", StringComparison.Ordinal) || a.Name.StartsWith("SpawnCrawl", StringComparison.Ordinal);
            Assert.True(grounded ? cell is { IsFree: true, IsHorizontal: true } : cell.IsFree, $"{a.Name} at {a.Transform.Position} is on {(grounded ? "ground" : "a free cell")}: {cell}");
        }
        // Spawn points learn at their start whether they touch ground.
        test.Step();
        foreach (var a in anchors.Where(a => a.Name is "SpawnPlayer" || a.Name.StartsWith("SpawnWalk", StringComparison.Ordinal) || a.Name.StartsWith("SpawnCrawl", StringComparison.Ordinal)))
            Assert.True(a.GetComponent<BattleFieldSpawnerPoint>()!.IsGrounded, $"{a.Name} is grounded");
        var spawner = test.Runtime.FindObjectOfType<BattleFieldSceneSpawner>()!;
        Assert.Equal(anchors.Count(a => a.Name.StartsWith("Spawn", StringComparison.Ordinal)), spawner.Points.Count);
        Assert.Single(spawner.Points, p => p.Type == BattleFieldSpawnerPoint.PointType.Player);
        // Every enemy point has the appearance of its kind, off until a unit appears there.
        foreach (var p in spawner.Points.Where(p => p.Type != BattleFieldSpawnerPoint.PointType.Player))
        {
            var ground = p.Type is BattleFieldSpawnerPoint.PointType.MonstersWalk or BattleFieldSpawnerPoint.PointType.MonstersCrawl;
            var appearance = ground ? p.SpawnGroundAnimator : p.SpawnFlyAnimator;
            Assert.True(appearance is { GameObject.ActiveSelf: false }, $"{p.Name} has its {(ground ? "ground" : "fly")} appearance, off");
        }
        Assert.Same(spawner, test.Runtime.FindObjectOfType<BattleSceneController>()!.Spawner);

        var file = test.Runtime.Resources.Load<TextAsset>(BattleSceneGraphBuilder.FieldsFolder + scene)!.Text;
        builder.UpdateGraphsCurrent(true, true);
        Assert.Equal(file, builder.Save()!.Value.Text);
    }
}
