using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>Every level scene the stage table names, loaded from the shipped content.</summary>
public sealed class ShippedLevelTests
{
    internal static List<string> SceneNames()
    {
        var lines = File.ReadAllLines(Path.Combine(TestRuntime.ContentRoot, "Tables", "live", "StageLevels.tsv"));
        var column = Array.IndexOf(lines[0].Split('\t'), "Scene");
        return lines.Skip(1).Select(l => l.Split('\t')[column]).Where(n => n.Length > 0).Distinct().ToList();
    }

    public static TheoryData<string> Scenes() => new(SceneNames());

    /// <summary>The scenes whose rows spawn a unit that creeps along walls (its AI's states hold Plant2).</summary>
    internal static HashSet<string> CreeperScenes()
    {
        static List<Dictionary<string, string>> Rows(string sheet)
        {
            var lines = File.ReadAllLines(Path.Combine(TestRuntime.ContentRoot, "Tables", "live", sheet + ".tsv"));
            var header = lines[0].Split('\t');
            return [.. lines.Skip(1).Select(l => l.Split('\t')).Select(c => header.Select((h, i) => (h, v: i < c.Length ? c[i] : "")).ToDictionary(p => p.h, p => p.v))];
        }
        var ais = Rows("Ai").Where(r => r["States"].Split('#').Contains("Plant2")).Select(r => r["Id"]).ToHashSet();
        var units = Rows("Units").Where(r => ais.Contains(r["Ai"])).Select(r => r["Id"]).ToHashSet();
        return [.. Rows("StageLevels")
            .Where(r => new[] { "SpawnUsual", "SpawnBosses", "Goal" }.SelectMany(c => r[c].Split('#')).Any(s => units.Contains(s.Split(':')[0])))
            .Select(r => r["Scene"])];
    }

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
        Assert.Contains("stage_2_0", CreeperScenes());
        var anchors = loaded.RootObjects.Single(r => r.Name == "Anchors").Transform.Children.Select(c => c.GameObject).ToList();
        foreach (var name in new[] { "SpawnPlayer", "ExitFrame", "GoalSpot" })
            Assert.Contains(anchors, a => a.Name == name);
        foreach (var kind in new[] { "Walk", "Crawl", "Fly", "Free" })
            Assert.Contains(anchors, a => a.Name.StartsWith("Spawn" + kind + "_", StringComparison.Ordinal));
        // Where creepers appear, crawlers' points lie on wall faces, for a creeper moves only along a wall.
        var onWalls = CreeperScenes().Contains(scene);
        foreach (var a in anchors)
        {
            var cell = builder.GetGraphPositionByVector(a.Transform.Position);
            var crawl = a.Name.StartsWith("SpawnCrawl", StringComparison.Ordinal);
            var grounded = a.Name is "SpawnPlayer" or "GoalSpot" || a.Name.StartsWith("SpawnWalk", StringComparison.Ordinal) || (crawl && !onWalls);
            if (crawl && onWalls)
                Assert.True(cell is { IsFree: true, IsVertical: true }, $"{a.Name} at {a.Transform.Position} is on a wall face: {cell}");
            else
                Assert.True(grounded ? cell is { IsFree: true, IsHorizontal: true } : cell.IsFree, $"{a.Name} at {a.Transform.Position} is on {(grounded ? "ground" : "a free cell")}: {cell}");
        }
        // The exit's frame stands on its floor: the middle of its opening is 1.25 above the floor's top.
        var exitFrame = anchors.Single(a => a.Name == "ExitFrame").Transform.Position;
        var doorstep = builder.GetGraphPositionByVector(exitFrame - new Vector3(0f, 1.0f, 0f));
        Assert.True(doorstep is { IsFree: true, IsHorizontal: true }, $"{scene}: the exit at {exitFrame} stands on a floor: {doorstep}");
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

    [Theory]
    [MemberData(nameof(Scenes))]
    public void LevelScene_EveryStair_TakesWalkersFromTheFloorAtItsFootToTheFloorAtItsTop(string scene)
    {
        using var test = new TestRuntime();
        SceneDocumentLoader.Install(test.Runtime);
        BattleSceneGraphBuilder.RegisterProbeTemplate(test.Runtime);
        test.Runtime.Scenes.LoadNow(scene);
        var builder = BattleSceneGraphBuilder.Instance!;
        // A probing build records which cells each stair holds; the shipped grid equals it (see above).
        builder.UpdateGraphsCurrent(true, true);
        // Walkers as they search: stairs count, no jumps, no diagonal steps.
        var walk = builder.GetGraphBySettings(new PathFinder.Settings(PathFinder.MoveType.Walk, 0f, true, 0, false));

        Assert.NotEmpty(builder.Links);
        foreach (var stair in builder.Links)
        {
            var cells = stair.Links!.Select(p => walk[p.X, p.Y]).ToHashSet();
            Assert.All(cells, c => Assert.True(c.IsFree, $"{scene} {stair.Name}: {c} is passable"));

            // One run of cells joined side by side: a walker never stands on a part it cannot leave.
            var reached = new HashSet<Graph> { cells.First() };
            var open = new Queue<Graph>(reached);
            while (open.TryDequeue(out var c))
                foreach (var n in c.Neighborhood.Where(n => cells.Contains(n) && reached.Add(n)))
                    open.Enqueue(n);
            Assert.True(reached.Count == cells.Count, $"{scene} {stair.Name}: {cells.Count - reached.Count} of {cells.Count} cells are cut off from the rest");

            var foot = At(walk, builder, stair.Lower!);
            var top = At(walk, builder, stair.Higher!);
            Assert.Contains(foot, cells);
            Assert.Contains(top, cells);
            var below = Floor(foot, cells);
            var above = Floor(top, cells);
            Assert.True(below is not null, $"{scene} {stair.Name}: no floor beside its foot {foot}");
            Assert.True(above is not null, $"{scene} {stair.Name}: no floor beside its top {top}");
            var path = PathFinder.FindPath(walk, below!, above!, new PathFinder.Settings(PathFinder.MoveType.Walk, 0f, true, 0, false));
            Assert.True(path.Count > 0 && path.Any(cells.Contains), $"{scene} {stair.Name}: walkers find no way up from {below} to {above}");

            // The player climbs straight up the stair's x and steps off its top sideways onto the floor
            // beside it: a ladder, with room above its top for the body and the step off, never under a ledge.
            var x = stair.Transform.Position.X;
            Assert.True(MathF.Abs(stair.Lower!.Position.X - x) < 0.01f && MathF.Abs(stair.Higher!.Position.X - x) < 0.01f, $"{scene} {stair.Name}: a ladder, its ends on its x {x}");
            var topY = stair.Higher!.Position.Y;
            for (var dx = -0.5f; dx <= 0.5f; dx += 0.5f)
                for (var dy = 0.25f; dy < 2.5f; dy += 0.5f)
                {
                    var c = builder.GetGraphPositionByVector(new Vector3(x + dx, topY + dy, 0f));
                    Assert.True(c.IsFree, $"{scene} {stair.Name}: headroom above its top at {c}");
                }
            var sides = new[] { -1f, 1f }.Where(side =>
                builder.GetGraphPositionByVector(new Vector3(x + side * 1.0f, topY + 0.25f, 0f)) is { IsFree: true, IsHorizontal: true }
                && !builder.GetGraphPositionByVector(new Vector3(x + side * 0.5f, topY + 0.25f, 0f)).IsHorizontal).ToList();
            Assert.True(sides.Count > 0, $"{scene} {stair.Name}: a floor's edge right beside its top at ({x}, {topY}) to step off onto");
        }
    }

    /// <summary>The walker's cell standing on the floor at a stair end.</summary>
    private static Graph At(Graph[,] walk, BattleSceneGraphBuilder builder, Transform end)
    {
        var cell = builder.GetGraphPositionByVector(end.Position + new Vector3(0f, 0.25f, 0f));
        return walk[cell.X, cell.Y];
    }

    /// <summary>A floor cell off the stair beside one of the stair's cells on the row of the end (a ladder is several cells wide).</summary>
    private static Graph? Floor(Graph end, HashSet<Graph> stair) =>
        stair.Where(c => c.Y == end.Y)
            .SelectMany(c => c.Neighborhood)
            .FirstOrDefault(n => n.Y == end.Y && n.IsFree && n.IsHorizontal && !stair.Contains(n));
}
