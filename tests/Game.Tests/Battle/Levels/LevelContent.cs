/*
 * Gives a level test a temporary content folder and a runtime that reads from it. A test first
 * writes its documents with Scene, Layout and GridFile, which return the instance so that calls
 * can be chained, then calls Load and looks objects up by path. Disposing it ends the runtime and
 * deletes the folder.
 */
using Duskwater.Engine;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>
/// A content folder of its own holding scene documents, layouts and grid files, and a test runtime that
/// reads level scenes from it through the scene document loader.
/// </summary>
internal sealed class LevelContent : IDisposable
{
    private readonly string _root;

    public LevelContent()
    {
        // The folders exist before the runtime is created on them, and the loader and probe
        // template are installed before a test can load a scene.
        _root = Path.Combine(Path.GetTempPath(), "marrowick-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes", "Layouts"));
        Directory.CreateDirectory(Path.Combine(_root, "Data", "Fields"));
        Test = new TestRuntime(_root);
        Loader = SceneDocumentLoader.Install(Runtime);
        BattleSceneGraphBuilder.RegisterProbeTemplate(Runtime);
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public TestLogSink Log => Test.Log;

    public SceneDocumentLoader Loader { get; }

    public string Root => _root;

    public LevelContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(_root, "Scenes", name + ".json"), json);
        return this;
    }

    public LevelContent Layout(string name, string json)
    {
        File.WriteAllText(Path.Combine(_root, "Scenes", "Layouts", name + ".json"), json);
        return this;
    }

    public LevelContent GridFile(string scene, string text)
    {
        File.WriteAllText(Path.Combine(_root, "Data", "Fields", scene + ".txt"), text);
        return this;
    }

    public Scene Load(string name) => Runtime.Scenes.LoadNow(name);

    /// <summary>
    /// "Level/Area" splits into the root object "Level" and the path "Area" below it; later slashes
    /// stay in the path for Find. A root name that is missing from the active scene throws.
    /// </summary>
    public GameObject Object(string path)
    {
        var parts = path.Split('/', 2);
        var root = Runtime.Scenes.ActiveScene.RootObjects.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])!.GameObject;
    }

    public void Dispose()
    {
        Test.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}
