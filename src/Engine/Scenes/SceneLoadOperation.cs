namespace Duskwater.Engine;

/// <summary>An asynchronous scene load; completes over the following frames.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene could not be built (unknown name, failing builder).</summary>
    public string? Error { get; internal set; }

    public float Progress { get; internal set; }

    /// <summary>Raised once when the load finishes, after the loaded notification.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
