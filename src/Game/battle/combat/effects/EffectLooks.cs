using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The small shapes effect templates are drawn with: flat discs and spheres, bursts and streams of
/// particles, line pairs, the ring sprite of shields. All flat-shaded and unlit, so effects read
/// over the level's lit geometry.
/// </summary>
public static class EffectLooks
{
    /// <summary>A disc facing the camera.</summary>
    public static GameObject Disc(GameObject parent, string name, Color color, float diameter)
    {
        var go = Child(parent, name);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        go.Transform.LocalScale = new Vector3(diameter, 0.02f, diameter);
        Mesh(go, PrimitiveType.Cylinder, color);
        return go;
    }

    public static GameObject Sphere(GameObject parent, string name, Color color, float diameter)
    {
        var go = Child(parent, name);
        go.Transform.LocalScale = new Vector3(diameter);
        Mesh(go, PrimitiveType.Sphere, color);
        return go;
    }

    /// <summary>A plus sign of two bars (heals).</summary>
    public static GameObject Cross(GameObject parent, string name, Color color, float size, Vector3 at)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = at;
        var bar = Child(go, "bar");
        bar.Transform.LocalScale = new Vector3(size, size * 0.32f, 0.05f);
        Mesh(bar, PrimitiveType.Cube, color);
        var post = Child(go, "post");
        post.Transform.LocalScale = new Vector3(size * 0.32f, size, 0.05f);
        Mesh(post, PrimitiveType.Cube, color);
        return go;
    }

    /// <summary>A one-shot burst of particles, played each time its object is switched on.</summary>
    public static ParticleSystem Burst(GameObject parent, string name, Color color, int count, float speed, float size, float life)
    {
        var particles = Particles(parent, name, color, speed, size, life);
        particles.Loop = false;
        particles.Duration = life;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, count));
        particles.Shape = ParticleShape.Sphere(0.1f);
        return particles;
    }

    /// <summary>A steady stream of particles rising from around the object.</summary>
    public static ParticleSystem Stream(GameObject parent, string name, Color color, float rate, float speed, float size, float life)
    {
        var particles = Particles(parent, name, color, speed, size, life);
        particles.Loop = true;
        particles.RateOverTime = rate;
        particles.Shape = ParticleShape.Cone(15f, 0.35f);
        particles.GravityModifier = -0.05f;
        return particles;
    }

    /// <summary>A fading line with its look, for bolts and lightning.</summary>
    public static LineRendererExtended Line(GameObject parent, string name, Color color, float width, Color fade)
    {
        var go = Child(parent, name);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartWidth = width;
        line.EndWidth = width * 0.7f;
        line.StartColor = color;
        line.EndColor = color;
        line.PositionCount = 0;
        var extended = go.AddComponent<LineRendererExtended>();
        extended.Render = line;
        extended.FadeColor = fade;
        extended.FadeScale = 0.2f;
        return extended;
    }

    /// <summary>A sprite of a soft ring (shields), white so its colour can be tweened.</summary>
    public static SpriteRenderer Ring(GameObject parent, string name, float size)
    {
        var go = Child(parent, name);
        go.Transform.LocalScale = new Vector3(size, size, 1f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("effect_ring", RingTexture(), pixelsPerUnit: 64f);
        return sprite;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform);
        go.Layer = parent.Layer;
        return go;
    }

    private static MeshRenderer Mesh(GameObject go, PrimitiveType type, Color color)
    {
        var mesh = MeshRenderer.Create(go, type, color, ShadingMode.Unlit);
        if (color.A < 0.999f)
            mesh.Material.Queue = RenderQueue.Transparent;
        return mesh;
    }

    private static ParticleSystem Particles(GameObject parent, string name, Color color, float speed, float size, float life)
    {
        var go = Child(parent, name);
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = true;
        particles.StartColor = color;
        particles.StartSpeed = new FloatRange(speed * 0.5f, speed);
        particles.StartSize = new FloatRange(size * 0.6f, size);
        particles.StartLifetime = new FloatRange(life * 0.6f, life);
        return particles;
    }

    /// <summary>A texture of a white plus sign, for particles drawn as crosses (heals).</summary>
    public static Texture2D CrossTexture()
    {
        const int size = 32;
        var texture = new Texture2D("effect_cross", size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var bar = (x >= 11 && x <= 20 && y >= 3 && y <= 28) || (y >= 11 && y <= 20 && x >= 3 && x <= 28);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, bar ? 1f : 0f));
            }
        }
        texture.MarkChanged();
        return texture;
    }

    // A bright rim fading toward the middle.
    private static Texture2D RingTexture()
    {
        const int size = 64;
        var texture = new Texture2D("effect_ring", size, size);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var a = r > 1f ? 0f : r > 0.82f ? 1f : r * r * 0.45f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
