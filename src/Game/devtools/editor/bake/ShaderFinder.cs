using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Finds the game's shaders by their names; each is a GLSL 330 file under content/Shaders/.</summary>
public static class ShaderFinder
{
    public const string SpriteOutline = "Sprite Outline";

    private static readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal)
    {
        [SpriteOutline] = "Shaders/sprite_outline.frag",
    };

    /// <summary>The named shader, or null (the missing file logged by the resources) for an unknown or missing one.</summary>
    public static Shader? Find(GameRuntime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!_paths.TryGetValue(name, out var path))
            return null;
        var text = runtime.Resources.Load<TextAsset>(path);
        return text is null ? null : new Shader(name, text.Text);
    }
}
