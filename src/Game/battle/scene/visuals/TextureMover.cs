using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>Scrolls an image's texture sideways with real time (conveyor belts, moving skies).</summary>
public sealed class TextureMover : Component
{
    private RawImage? _image;
    private float _speed = 5f;

    public bool Init;

    public RawImage? Image { get => _image; set => _image = value; }

    public float Speed { get => _speed; set => _speed = value; }

    protected override void Start() => TryStart();

    protected override void Update()
    {
        if (!Init)
        {
            TryStart();
            return;
        }
        var uv = _image!.UvRect;
        _image.UvRect = uv with { X = (float)(Runtime.Clock.RealtimeSinceStartup * _speed), Y = 0f };
    }

    // The image's scroll is its own (our images hold their coordinates, not a shared material), so starting only needs one.
    private void TryStart() => Init = _image is not null && IsAlive(_image);
}
