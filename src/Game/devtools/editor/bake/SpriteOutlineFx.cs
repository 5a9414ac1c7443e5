using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The bake camera's image effect: every image the camera draws goes through the "Sprite Outline"
/// shader, so the baked canvas has an outline of <see cref="OutlineColor"/> around its pieces.
/// <see cref="RenderIndex"/> counts the images it has passed on, which is how the bake knows the
/// effect is running.
/// </summary>
public sealed class SpriteOutlineFx : Component, ICameraImageEffect
{
    public const string DistanceName = "_Distance";
    public const string ColorName = "_Color";

    private Color _outlineColor = Color.Red;
    private float _sampleDistance = 2f;
    private Material? _material;
    private int _renderIndex;

    /// <summary>The camera on this object.</summary>
    public Camera? Camera;

    /// <summary>The last image the camera drew before the outline.</summary>
    public RenderTexture? DestinationRender;

    /// <summary>The outline shader; found by name at <see cref="Setup"/> when not set.</summary>
#pragma warning disable IDE1006 // the level documents name it so
    public Shader? shader;
#pragma warning restore IDE1006

    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    public float SampleDistance
    {
        get => _sampleDistance;
        set => _sampleDistance = value;
    }

    public int RenderIndex => _renderIndex;

    public Material? Material => _material;

    /// <summary>
    /// Takes the camera and makes the outline material once. Throws (after the log line "shader is
    /// null") when the shader cannot be found.
    /// </summary>
    public void Setup()
    {
        Camera = GetComponent<Camera>();
        if (_material is not null)
            return;
        shader ??= ShaderFinder.Find(Runtime, ShaderFinder.SpriteOutline);
        if (shader is null)
        {
            Log.Error("shader is null");
            throw new InvalidOperationException($"The shader \"{ShaderFinder.SpriteOutline}\" was not found.");
        }
        _material = new Material(Color.White, ShadingMode.Unlit) { Name = ShaderFinder.SpriteOutline, Shader = shader };
        _material.SetFloat(DistanceName, _sampleDistance);
        _material.SetColor(ColorName, _outlineColor);
    }

    public void SetRenderIndex(int index) => _renderIndex = index;

    /// <summary>Looks the camera up again, as when the author changed the object.</summary>
    public void Validate() => Camera = GetComponent<Camera>();

    public void OnRenderImage(RenderTexture source, RenderTexture? destination, IImageBlit blit)
    {
        Setup();
        _material!.SetFloat(DistanceName, _sampleDistance);
        _material.SetColor(ColorName, _outlineColor);
        blit.Blit(source, destination, _material);
        DestinationRender = source;
        _renderIndex++;
    }

    protected override void OnEnable()
    {
        Camera ??= GetComponent<Camera>();
        if (Camera is not null)
            Camera.ImageEffect = this;
    }

    protected override void OnDisable()
    {
        if (Camera is not null && ReferenceEquals(Camera.ImageEffect, this))
            Camera.ImageEffect = null;
    }
}
