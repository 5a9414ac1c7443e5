using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using static Duskwater.Ironvale.BattleSceneGraphBuilder;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A level scene holding a grid builder whose area fits a width x height grid with its left edge at
/// x = 0 and row 0 centred at y = 0.5 (step 1 by default), and a content folder holding its grid file.
/// </summary>
internal sealed class GridScene : IDisposable
{
    public const string SceneName = "level_test";

    private readonly string _contentRoot;

    public GridScene(string? fileText, Vector3 areaSize, float step = 1f, string sceneName = SceneName)
    {
        _contentRoot = Path.Combine(Path.GetTempPath(), "marrowick-grid-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_contentRoot, "Data", "Fields"));
        if (fileText is not null && BattleSceneGraphBuilder.IsValidSceneName(sceneName))
            File.WriteAllText(Path.Combine(_contentRoot, "Data", "Fields", sceneName + ".txt"), fileText);
        Test = new TestRuntime(_contentRoot);
        AreaSize = areaSize;
        Step = step;
        LevelName = sceneName;
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public TestLogSink Log => Test.Log;

    public BattleSceneGraphBuilder Builder { get; private set; } = null!;

    private Vector3 AreaSize { get; }

    private float Step { get; }

    private string LevelName { get; }

    /// <summary>A scene for a grid of exactly these records, sized from their largest coordinates.</summary>
    public static GridScene For(List<GraphArchive> records, string? text = null)
    {
        var w = records.Max(r => r.X) + 1;
        var h = records.Max(r => r.Y) + 1;
        var scene = new GridScene(text ?? WriteArchive(records), new Vector3(w - 1, h - 1, 1f));
        scene.Load();
        return scene;
    }

    /// <summary>Loads the scene; the builder reads its grid file while the scene is built.</summary>
    public GridScene Load(Action<BattleSceneGraphBuilder>? before = null)
    {
        Runtime.Scenes.Register(LevelName, _ =>
        {
            var areaObject = new GameObject(Runtime, "Area");
            areaObject.Transform.Position = new Vector3(AreaSize.X / 2f, AreaSize.Y / 2f, 0f);
            var area = areaObject.AddComponent<BattleSceneGraphArea>();
            area.Size = AreaSize;

            var go = new GameObject(Runtime, "GraphBuilder");
            go.SetActive(false);
            Builder = go.AddComponent<BattleSceneGraphBuilder>();
            Builder.Area = area;
            Builder.StepSize = Step;
            before?.Invoke(Builder);
            go.SetActive(true);
        });
        Runtime.Scenes.LoadNow(LevelName);
        return this;
    }

    public Graph Cell(int x, int y) => Builder.GraphsOriginal![x, y];

    public void Dispose()
    {
        Test.Dispose();
        try
        {
            Directory.Delete(_contentRoot, true);
        }
        catch (IOException)
        {
        }
    }
}
