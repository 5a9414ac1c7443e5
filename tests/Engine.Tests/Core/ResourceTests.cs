/*
 * Checks how resources are found, cached, refused and reported, against real files in a temporary
 * folder. The constructor writes that folder for each test and Dispose deletes it; in between,
 * each test builds its own TestRuntime with the folder as content root, so caches and logs start
 * fresh. Problems are checked through the runtime's log as well as through the returned value.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public sealed class ResourceTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so deleting it in Dispose cannot take
    /// files from another test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mw-res-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Data", "Fields"));
        File.WriteAllText(Path.Combine(_root, "Data", "Fields", "level_1.json"), "[]");
        File.WriteAllText(Path.Combine(_root, "Data", "Fields", "level_2.json"), "[1]");
        // A real file one level above the root: "../outside" would reach it if the path were
        // followed, so a null result comes from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside.txt"), "secret");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    [InlineData("../outside", "'..'")]
    [InlineData("Data/../../outside", "'..'")]
    [InlineData("Data/Fields/..", "'..'")]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData("Data\\Fields\\level_1", "backslash")]
    [InlineData("Data/Fields/level 1", "character ' '")]
    [InlineData("Data/Fields/level;rm", "character ';'")]
    [InlineData("", "empty")]
    public void Load_RefusesUnsafePaths_WithAClearError(string path, string reason)
    {
        using var t = new TestRuntime(contentRoot: _root);
        t.Log.ExpectError("Resource path refused");
        Assert.Null(t.Runtime.Resources.Load<TextAsset>(path));
        // The reason must be named in the log, as every refused path gives the same null to the
        // caller.
        Assert.Contains(t.Log.Errors, e => e.Contains(reason));
    }

    [Fact]
    public void PngLoaded_KnowsItsSize_AndIsDecodedOnlyWhenItsPixelsAreWanted()
    {
        var image = new Texture2D("two", 2, 1);
        image.SetPixel(0, 0, Color.Red);
        image.SetPixel(1, 0, Color.Blue);
        Directory.CreateDirectory(Path.Combine(_root, "Graphics"));
        File.WriteAllBytes(Path.Combine(_root, "Graphics", "two.png"), PngEncoder.Encode(image));
        // A good header over a broken body: the size is read, the pixels are not.
        var broken = PngEncoder.Encode(new Texture2D("broken", 3, 4));
        // A PNG opens with an 8-byte signature and a 25-byte header chunk, 33 bytes in all.
        // Overwriting from there keeps the size readable and spoils the rest.
        Array.Fill(broken, (byte)0x55, 33, broken.Length - 33);
        File.WriteAllBytes(Path.Combine(_root, "Graphics", "broken.png"), broken);
        using var t = new TestRuntime(contentRoot: _root);

        var texture = t.Runtime.Resources.Load<Texture2D>("Graphics/two")!;
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        // Reading width and height above must not have started the decoding; the first GetPixel
        // does.
        Assert.True(texture.IsDecodePending);
        Assert.Equal(Color.Blue, texture.GetPixel(1, 0));
        Assert.False(texture.IsDecodePending);

        t.Log.ExpectError("could not be decoded");
        var bad = t.Runtime.Resources.Load<Texture2D>("Graphics/broken")!;
        Assert.Equal((3, 4), (bad.Width, bad.Height));
        // A failed decode still lets pixels be read, and they come back transparent. The size from
        // the header stays.
        Assert.Equal(0f, bad.GetPixel(2, 3).A);
        Assert.Single(t.Log.Errors);
    }

    [Fact]
    public void Load_FindsFilesWithoutExtension_CachesThem_AndReportsMissingOnce()
    {
        using var t = new TestRuntime(contentRoot: _root);
        t.Log.ExpectError("Resource not found");
        var a = t.Runtime.Resources.Load<TextAsset>("Data/Fields/level_1");
        Assert.Equal("[]", a!.Text);
        // The same instance must come back, not an equal copy, which shows that the second load is
        // served from the cache.
        Assert.Same(a, t.Runtime.Resources.Load<TextAsset>("Data/Fields/level_1"));
        Assert.Null(t.Runtime.Resources.Load<TextAsset>("Data/Fields/level_9"));
        // The repeated miss returns null again but must not log again, hence the single error
        // below.
        Assert.Null(t.Runtime.Resources.Load<TextAsset>("Data/Fields/level_9"));
        Assert.Single(t.Log.Errors);
    }

    [Fact]
    public void Exists_AnswersWhatLoadWouldFind_WithoutLogging()
    {
        using var t = new TestRuntime(contentRoot: _root);
        var resources = t.Runtime.Resources;
        resources.RegisterTemplate("Prefabs/Thing", (rt, parent) => new GameObject(rt, "Thing", parent));

        Assert.True(resources.Exists<TextAsset>("Data/Fields/level_1"));
        Assert.True(resources.Exists<Prefab>("Prefabs/Thing"));
        // The type counts as well as the path: this file exists as text, but no template is
        // registered under its name.
        Assert.False(resources.Exists<Prefab>("Data/Fields/level_1"));
        Assert.False(resources.Exists<TextAsset>("Data/Fields/level_9"));
        // Load logs an error for this path, while Exists just answers false.
        Assert.False(resources.Exists<TextAsset>("../outside"));
        Assert.False(resources.Exists<Texture2D>("Data/Fields/level_1"));
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void LoadAll_ReturnsTheFolderInNameOrder_AndTemplatesAreInstantiatedFresh()
    {
        using var t = new TestRuntime(contentRoot: _root);
        var all = t.Runtime.Resources.LoadAll<TextAsset>("Data/Fields");
        Assert.Equal(["level_1", "level_2"], all.Select(x => x.Name));

        t.Runtime.Resources.RegisterTemplate("Prefabs/Windows/WindowAlert", (rt, parent) => new GameObject(rt, "WindowAlert", parent));
        var prefab = t.Runtime.Resources.Load<Prefab>("Prefabs/Windows/WindowAlert")!;
        var one = t.Runtime.Instantiate(prefab);
        var two = t.Runtime.Instantiate(prefab);
        Assert.NotSame(one, two);
        // The two instances made above do not count here; the folder holds one registered
        // template.
        Assert.Single(t.Runtime.Resources.LoadAll<Prefab>("Prefabs/Windows"));
    }
}
