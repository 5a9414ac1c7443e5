/*
 * Checks scene changes: what a load replaces, what it keeps and how it reports failure. Scenes
 * come either from a registered builder or from a JSON document under the content root. LoadNow
 * sets up the starting scene, and LoadAsync returns an operation that finishes while the test
 * steps frames.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadAsync_CompletesOverLaterFrames_RaisesLoaded_AndKeepsPersistentObjects()
    {
        using var t = new TestRuntime();
        var scenes = t.Runtime.Scenes;
        scenes.Register("one", _ => new GameObject("from one"));
        scenes.Register("two", _ => new GameObject("from two"));
        scenes.LoadNow("one");
        var kept = new GameObject("manager");
        scenes.KeepAcrossLoads(kept);
        // Taken before the load, since the test needs the old object itself to see that it was
        // destroyed.
        var fromOne = t.Runtime.Find("from one")!;

        var loaded = new List<string>();
        scenes.SceneLoaded += s => loaded.Add(s.Name);
        var op = scenes.LoadAsync("two");
        // The call only begins the load: until a frame is stepped, the old scene stays active.
        Assert.False(op.IsDone);
        Assert.Equal("one", scenes.ActiveScene.Name);

        t.RunUntil(() => op.IsDone, "scene two to load", 5);
        Assert.Equal(["two"], loaded);
        Assert.Equal("two", scenes.ActiveScene.Name);
        Assert.True(fromOne.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(t.Runtime.Find("from two"));
        Assert.Null(op.Error);
    }

    [Fact]
    public void LoadAsync_UnknownScene_FailsWithAnErrorAndKeepsTheCurrentScene()
    {
        using var t = new TestRuntime();
        t.Log.ExpectError("not registered");
        t.Runtime.Scenes.Register("one", _ => new GameObject("from one"));
        t.Runtime.Scenes.LoadNow("one");
        var op = t.Runtime.Scenes.LoadAsync("nowhere");
        // A failed load also ends as done, so waiting code must look at Error to tell it from
        // success.
        t.RunUntil(() => op.IsDone, "the failed load to finish", 5);
        Assert.NotNull(op.Error);
        Assert.Equal("one", t.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(t.Runtime.Find("from one"));
    }

    [Fact]
    public void SceneDocument_IsReadThroughTheDocumentLoader()
    {
        var root = Path.Combine(Path.GetTempPath(), "mw-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "level_1.json"), "{\"objects\":[\"crate\"]}");
        try
        {
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // its content folder.
            using var t = new TestRuntime(contentRoot: root);
            string? seen = null;
            // No builder is registered for level_1, so its file is read and the raw text handed to
            // this delegate.
            t.Runtime.Scenes.DocumentLoader = (scene, text) => seen = text;
            t.Runtime.Scenes.LoadNow("level_1");
            Assert.Equal("{\"objects\":[\"crate\"]}", seen);
            Assert.Equal("level_1", t.Runtime.Scenes.ActiveScene.Name);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
