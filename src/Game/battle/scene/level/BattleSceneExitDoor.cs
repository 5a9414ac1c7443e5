using System.Collections;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// A level's sliding exit: closed and untouchable while the level runs, it opens 1 s after the level
/// ends (its movement after <c>_delay2</c> more seconds) and reports the player walking in with
/// <see cref="BattleSceneUnitEnterExitEvent"/>. Its lights take <c>_colorClose</c> and <c>_colorOpen</c>.
/// </summary>
public class BattleSceneExitDoor : Component
{
    public const string Sound = "elevator_open";
    public const float MoveSeconds = 0.7f;
    public const float OpenLift = 0.2f;

#pragma warning disable CS0649 // set by the level scene document
    private Color _colorClose = new(0.9f, 0.2f, 0.15f);
    private Color _colorOpen = new(0.3f, 0.95f, 0.4f);
    private SpriteRenderer[] _spriteRenders = [];
    private Transform? _door;
    private float _closeY;
    private float _openY;
    private int _delay2;
    private bool _startOpen;
    private WorldText? _title;
    private Collider? _collider;
#pragma warning restore CS0649

    /// <summary>True once the player can walk in.</summary>
    public bool IsTouchable => _collider is not null && _collider.Enabled;

    /// <summary>True after the last <see cref="Open"/>, false after the last <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    public WorldText? Title => _title;

    protected override void Awake()
    {
        if (_collider is not null)
            _collider.Enabled = false;
        this.Subscribe<BattleSceneInitializeEvent>(OnInitialize);
        this.Subscribe<BattleSceneEndEvent>(_ => StartRoutine(OpenLater()));
    }

    private void OnInitialize(BattleSceneInitializeEvent e)
    {
        // Players count levels from 1.
        if (_title is not null && e.Waves is { Count: > 0 } waves)
            _title.Text = (waves[0].FilterNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (_collider is not null)
            _collider.Enabled = false;
        if (_startOpen)
            Open();
        else
            Close(false);
    }

    public void Open()
    {
        IsOpen = true;
        if (_door is not null)
        {
            _door.KillTweens(true);
            _door.TweenLocalMoveY(_openY + OpenLift, MoveSeconds).SetEase(Ease.Linear).SetDelay(_delay2)
                .OnStart(() => LevelContacts.PlaySound(Sound));
        }
        Tint(_colorOpen);
    }

    public void Close(bool inst)
    {
        IsOpen = false;
        if (_door is not null)
        {
            _door.KillTweens(true);
            _door.TweenLocalMoveY(_closeY, inst ? 0f : MoveSeconds);
        }
        Tint(_colorClose);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<BattleSceneUnitPlayer>() is not null)
            EventManager.Instance?.Publish(new BattleSceneUnitEnterExitEvent());
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitForSeconds(1f);
        if (_collider is not null)
            _collider.Enabled = true;
        Open();
    }

    private void Tint(Color colour)
    {
        foreach (var render in _spriteRenders)
        {
            if (render is null || !IsAlive(render))
                continue;
            render.Sprite ??= LevelSprites.Light;
            render.Color = colour;
        }
    }
}
