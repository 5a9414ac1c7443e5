namespace Duskwater.Engine;

/// <summary>
/// Scenes by name: built by a registered builder, or read from a scene document
/// "Scenes/&lt;name&gt;.json" under the content root. Loading replaces the active scene:
/// its objects are destroyed, objects kept across loads stay.
/// </summary>
public sealed class SceneRegistry
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Queue<(SceneLoadOperation Op, int Stage)> _pending = new();

    internal SceneRegistry(GameRuntime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("KeepAcrossLoads") { IsLoaded = true };
        ActiveScene = new Scene("untitled") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built, before the load operation completes.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Reads a scene document into the scene being built; set by whoever understands the format.</summary>
    public Action<Scene, string>? DocumentLoader { get; set; }

    public bool IsLoading => _pending.Count > 0;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Exists(string name) =>
        _builders.ContainsKey(name) || (ResourcePath.IsValid(name) && _runtime.Resources.FileExists($"Scenes/{name}.json"));

    /// <summary>Moves a root object out of the active scene so that scene loads keep it.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene)
            return;
        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Starts loading; the old scene goes on the next frame, the new one is ready the frame after.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _pending.Enqueue((op, 0));
        return op;
    }

    /// <summary>Loads at once (tests and start-up); raises the same notifications.</summary>
    public Scene LoadNow(string name)
    {
        var op = new SceneLoadOperation(name);
        Build(op);
        op.Complete();
        return ActiveScene;
    }

    internal void Tick()
    {
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var (op, stage) = _pending.Dequeue();
            if (stage == 0)
            {
                op.Progress = 0.5f;
                Build(op);
                _pending.Enqueue((op, 1));
            }
            else
            {
                op.Complete();
            }
        }
    }

    private void Build(SceneLoadOperation op)
    {
        var name = op.SceneName;
        Action<Scene>? builder = null;
        if (!_builders.TryGetValue(name, out builder))
        {
            if (!ResourcePath.IsValid(name) || !_runtime.Resources.FileExists($"Scenes/{name}.json"))
            {
                op.Error = $"Scene '{name}' is not registered and has no document.";
                Log.Error(op.Error);
                return;
            }
        }

        ActiveScene.DestroyAll();
        ActiveScene.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        try
        {
            if (builder is not null)
                builder(scene);
            else if (DocumentLoader is null)
                op.Error = $"Scene '{name}' has a document but no document loader is set.";
            else
                DocumentLoader(scene, _runtime.Resources.ReadText($"Scenes/{name}.json"));
        }
        catch (Exception ex)
        {
            op.Error = $"Scene '{name}' failed to build: {ex.Message}";
            Log.Exception(ex, $"Scene '{name}' build");
        }
        if (op.Error is not null && builder is null && DocumentLoader is null)
            Log.Error(op.Error);
        scene.IsLoaded = true;
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Scene loaded handler");
        }
    }
}
