using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A full-screen shock wave on its camera: while active the ring grows by its speed each second, and
/// every image the camera renders goes through the wave pass with the ring's distance. Our wave needs
/// no depth image, so the camera is not asked for one.
/// </summary>
public sealed class PostRenderTexture : Component
{
    public const string WaveDistanceName = "_WaveDistance";

    public Material? postprocessMaterial;
    public float waveSpeed = 1f;
    public bool waveActive;
    public float waveDistance;

    private Camera? _camera;

    /// <summary>The wave pass: texture0 is the camera's image; the ring is measured in screen heights from the centre.</summary>
    public const string WaveShaderSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float _WaveDistance;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            float aspect = resolution.y > 0.0 ? resolution.x / resolution.y : 1.0;
            vec2 d = (uv - vec2(0.5)) * vec2(aspect, 1.0);
            float r = length(d);
            float band = _WaveDistance > 0.0 ? 1.0 - smoothstep(0.0, 0.06, abs(r - _WaveDistance)) : 0.0;
            vec2 dir = r > 0.0001 ? d / r : vec2(0.0);
            uv -= dir / vec2(aspect, 1.0) * band * 0.03;
            vec4 c = texture(texture0, uv) * fragColor;
            finalColor = vec4(c.rgb + band * 0.12, c.a);
        }
        """;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        postprocessMaterial ??= new Material(Color.White, ShadingMode.Unlit) { Name = "wave" };
        postprocessMaterial.Shader ??= new Shader("wave", WaveShaderSource);
        if (_camera is not null)
            _camera.PostPassMaterial = postprocessMaterial;
    }

    protected override void Update()
    {
        waveDistance = waveActive ? waveDistance + waveSpeed * Runtime.Clock.DeltaTime : 0f;
        postprocessMaterial?.SetFloat(WaveDistanceName, waveDistance);
    }

    protected override void OnDestroy()
    {
        if (_camera is not null && ReferenceEquals(_camera.PostPassMaterial, postprocessMaterial))
            _camera.PostPassMaterial = null;
    }
}
