namespace Duskwater.Engine;

/// <summary>
/// A GLSL 330 fragment shader. It receives <c>in vec2 fragTexCoord</c>, <c>in vec4 fragColor</c> (the
/// material colour with its lighting; white in a post pass), <c>uniform sampler2D texture0</c> (the
/// material's texture, or a camera's image in a post pass), <c>uniform vec2 resolution</c> (pixels of
/// the target), <c>uniform float time</c> (game seconds) and the material's named values, and writes
/// <c>out vec4 finalColor</c>. A shader that does not compile is reported once and then left out.
/// </summary>
public sealed class Shader
{
    public Shader(string name, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fragmentSource);
        Name = name;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }

    public string FragmentSource { get; }

    /// <summary>Reads a shader from a file under the content root, by its path with the extension ("Shaders/wave.frag").</summary>
    public static Shader? Load(ResourceStore resources, string path)
    {
        var text = resources.Load<TextAsset>(path);
        return text is null ? null : new Shader(Path.GetFileName(path), text.Text);
    }
}
