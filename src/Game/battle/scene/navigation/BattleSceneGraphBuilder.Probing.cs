using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    // The probing build: one probe per cell asks the physics what it touches, then whole passes over
    // all probes derive flags, neighbours, clearance and jumps, each pass finished before the next.
    // Main thread only; run once per level by the bake, and in play only for a level without a grid file.

    /// <summary>Where the probe template is registered; a level scene names it as its <see cref="ProbeTemplate"/>.</summary>
    public const string ProbeTemplatePath = "Prefabs/BattleScene/graph_probe";

    /// <summary>The probe object made for every cell; without one a bare probe object is made.</summary>
    public Prefab? ProbeTemplate { get; set; }

    /// <summary>Every stair wall of the scene at the last (re)build.</summary>
    public List<BattleFieldSceneWallStair> Links { get; private set; } = [];

    /// <summary>The probes of the last probing build, in build order; empty after a load from the file.</summary>
    public List<BattleSceneGraphOverview> GraphsOriginalOverviewList { get; private set; } = [];

    /// <summary>The probes of the last probing build indexed [X, Y]; empty after a load from the file.</summary>
    public BattleSceneGraphOverview[,] GraphsOriginalOverview { get; private set; } = new BattleSceneGraphOverview[0, 0];

    /// <summary>Registers the probe template: a small square showing a cell's flags to level authors.</summary>
    public static void RegisterProbeTemplate(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!runtime.Resources.HasTemplate(ProbeTemplatePath))
            runtime.Resources.RegisterTemplate(ProbeTemplatePath, BuildProbe);
    }

    private static GameObject BuildProbe(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, "graph_probe", parent);
        var probe = go.AddComponent<BattleSceneGraphOverview>();
        probe.Render = go.AddComponent<SpriteRenderer>();
        probe.Render.SortingOrder = OverlayOrder;
        return go;
    }

    partial void ResetLinks()
    {
        Links = Runtime.FindObjectsOfType<BattleFieldSceneWallStair>(includeInactive: true);
        foreach (var stair in Links)
            stair.ClearLinks();
        GraphsOriginalOverviewList = [];
        GraphsOriginalOverview = new BattleSceneGraphOverview[0, 0];
    }

    partial void CreateGraphs()
    {
        ResetForBuild();
        ComputeSize();
        GraphsOriginalOverview = new BattleSceneGraphOverview[SizeX, SizeY];
        var grid = new Graph[SizeX, SizeY];
        GraphsOriginal = grid;
        if (GraphTrans is null)
        {
            // The probes need a parent that the next build can clear.
            var holder = new GameObject(Runtime, "Graphs", Transform);
            holder.SetActive(false);
            GraphTrans = holder.Transform;
        }

        for (var i = 0; i < SizeX; i++)
        {
            for (var j = 0; j < SizeY; j++)
            {
                var probe = MakeProbe();
                probe.Transform.Position = new Vector3(GetGraphPosition(i, j), 0f);
                GraphsOriginalOverviewList.Add(probe);
                probe.SetSize(StepSize);
                probe.Init(this, i, j);
                probe.CheckCollision();
                probe.Refresh();
                probe.GameObject.Name = $"{i}:{j}";
                GraphsOriginalOverview[i, j] = probe;
                grid[i, j] = probe.Graph;
                GraphsOriginalList.Add(probe.Graph);
            }
        }

        var probes = GraphsOriginalOverviewList;
        foreach (var p in probes)
            p.CheckIsolate();
        foreach (var p in probes)
            p.CheckClimb();
        foreach (var p in probes)
        {
            foreach (var collider in p.CheckLink())
            {
                var stair = Links.FirstOrDefault(s => s.GameObject == collider.GameObject);
                stair?.AddLink(p);
            }
        }
        foreach (var stair in Links)
            foreach (var p in stair.Links?.ToArray() ?? [])
                p.SetLink(stair);
        foreach (var p in probes)
            p.AddLink();
        foreach (var p in probes)
            p.GetNeighborhood();
        foreach (var p in probes)
            p.CheckNormalizeHigh(grid);
        foreach (var p in probes)
        {
            if (p.IsLinked)
            {
                p.IsFree = true;
                p.Graph.IsFree = true;
            }
            p.Refresh();
        }
        foreach (var p in probes)
            p.AddWarps();

        ClearCache();
        RefreshOverlay();
        Save();
    }

    private BattleSceneGraphOverview MakeProbe()
    {
        var go = ProbeTemplate is not null ? Runtime.Instantiate(ProbeTemplate, GraphTrans) : BuildProbe(Runtime, GraphTrans);
        return go.GetComponent<BattleSceneGraphOverview>() ?? go.AddComponent<BattleSceneGraphOverview>();
    }
}
