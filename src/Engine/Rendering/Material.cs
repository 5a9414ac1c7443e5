using System.Numerics;

namespace Duskwater.Engine;

public enum ShadingMode
{
    /// <summary>Flat-shaded by the scene's directional light.</summary>
    Lit,

    /// <summary>The colour as it is.</summary>
    Unlit,
}

public enum RenderQueue
{
    /// <summary>Drawn first, in any order, writing depth; see-through colours are moved to the sorted pass anyway.</summary>
    Opaque,

    /// <summary>Drawn after opaque geometry, sorted by sorting layer and order like sprites; depth is tested but not written.</summary>
    Transparent,
}

/// <summary>
/// How a surface looks. Materials are shared by reference: changing one changes every renderer that
/// holds it, which is how a tint reaches all parts of a unit; <see cref="Clone"/> for one object alone.
/// </summary>
public sealed class Material
{
    private static readonly Dictionary<string, ShaderValue> _noValues = [];

    // Made at the first value set: most materials never hold one.
    private Dictionary<string, ShaderValue>? _values;

    public Material(Color color, ShadingMode shading = ShadingMode.Lit)
    {
        Color = color;
        Shading = shading;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Multiplies the texture. Channels above 1 are allowed and brighten until they clamp.</summary>
    public Color Color { get; set; }

    public ShadingMode Shading { get; set; }

    public Texture2D? Texture { get; set; }

    /// <summary>Added to texture coordinates after scaling; textures repeat, so this scrolls them.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    public RenderQueue Queue { get; set; } = RenderQueue.Opaque;

    /// <summary>
    /// A fragment shader drawn with instead of the built-in one; for a camera's post pass it receives the
    /// camera's image. Null: the built-in shading.
    /// </summary>
    public Shader? Shader { get; set; }

    /// <summary>True when the material draws in the sorted pass: queued so, or with a see-through colour.</summary>
    public bool IsTransparent => Queue == RenderQueue.Transparent || Color.A < 0.999f;

    /// <summary>Named values handed to <see cref="Shader"/> as uniforms of the same name (float or vec4).</summary>
    public IReadOnlyDictionary<string, ShaderValue> ShaderValues => _values ?? _noValues;

    public void SetFloat(string name, float value) => Values[name] = new ShaderValue(new Vector4(value, 0f, 0f, 0f), false);

    public float GetFloat(string name) => _values is not null && _values.TryGetValue(name, out var v) ? v.Value.X : 0f;

    public void SetVector(string name, Vector4 value) => Values[name] = new ShaderValue(value, true);

    public Vector4 GetVector(string name) => _values is not null && _values.TryGetValue(name, out var v) ? v.Value : Vector4.Zero;

    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public bool HasValue(string name) => _values is not null && _values.ContainsKey(name);

    private Dictionary<string, ShaderValue> Values => _values ??= new(StringComparer.Ordinal);

    public Material Clone()
    {
        var copy = new Material(Color, Shading)
        {
            Name = Name,
            Texture = Texture,
            TextureOffset = TextureOffset,
            TextureScale = TextureScale,
            Queue = Queue,
            Shader = Shader,
        };
        if (_values is not null)
            foreach (var (k, v) in _values)
                copy.Values[k] = v;
        return copy;
    }
}
