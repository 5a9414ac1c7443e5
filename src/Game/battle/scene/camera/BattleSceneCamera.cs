using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's orthographic camera: it shows the same width of the level on every screen and follows
/// the player's unit up and down, faster the farther away it is; its x and z stay where the scene put it.
/// </summary>
/// <remarks>
/// The size is worked out from <see cref="startSize"/> at start and again whenever the screen is resized,
/// so a resize never compounds on the last result; a zero-sized screen keeps the last size.
/// </remarks>
public sealed class BattleSceneCamera : Component
{
    /// <summary>The reference aspect ratio (height over width) <see cref="startSize"/> is meant for.</summary>
    public const float HdCoefficient = 1.78f;

#pragma warning disable CS0649, IDE0044, IDE1006 // editor fields set by the level scene document; startSize keeps its scene name
    /// <summary>Orthographic size on a screen of the reference aspect.</summary>
    private float startSize = 13.1f;

    /// <summary>Added to the follow target; only its y has a lasting effect.</summary>
    private Vector3 _offset;
#pragma warning restore CS0649, IDE0044, IDE1006

    private BattleSceneUnitPlayer? _player;
    private Camera? _camera;
    private Vector3 _targetPosition;
    private float _maxFieldY;
    private readonly SubscriptionScope _hooks = new();

    public Camera? Camera => _camera;

    public BattleSceneUnitPlayer? Player => _player;

    /// <summary>Height of the camera over the level's half height; nothing in the game reads it.</summary>
    public float PercentY { get; private set; }

    /// <summary>|camera y|; nothing in the game reads it.</summary>
    public float PositionY { get; private set; }

    public float StartSize => startSize;

    public Vector3 Offset => _offset;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        if (_camera is not null)
            _camera.OrthographicSize = startSize;
    }

    protected override void Start()
    {
        // The level's own grid: a scene holds one, with or without a battle in it.
        var area = BattleSceneGraphBuilder.Of(Runtime)?.Area;
        _maxFieldY = area is null ? 0f : area.Size.Y * 0.5f;
        UpdateResolution();
        Runtime.Screen.Resized += OnResized;
        _hooks.Add(Runtime.Screen, this, static (s, c) => s.Resized -= c.OnResized);
    }

    protected override void OnDestroy() => _hooks.Clear();

    /// <summary>Fits the size to the screen's aspect: (height / width) / 1.78 × <see cref="startSize"/>.</summary>
    public void UpdateResolution()
    {
        var width = Runtime.Screen.Width;
        var height = Runtime.Screen.Height;
        // A minimised window has no size; the engine reports it as a single pixel.
        if (_camera is null || width <= 1 || height <= 1)
            return;
        _camera.OrthographicSize = height / (float)width / HdCoefficient * startSize;
    }

    protected override void Update()
    {
        var position = Transform.Position;
        PositionY = MathF.Abs(position.Y);
        PercentY = _maxFieldY > 0f ? PositionY / _maxFieldY : 0f;

        if (!IsAlive(_player))
        {
            _player = Runtime.FindObjectOfType<BattleSceneUnitPlayer>();
            return;
        }

        _targetPosition = new Vector3(position.X, _player!.Position.Y, position.Z);
        var distance = Vector3.Distance(position, _targetPosition);
        var t = Runtime.Clock.DeltaTime * Mathf.Clamp(distance, 1f, 999f);
        Transform.Position = Vector3.Lerp(position, _targetPosition + _offset, Mathf.Clamp01(t));
    }

    private void OnResized(int width, int height) => UpdateResolution();
}
