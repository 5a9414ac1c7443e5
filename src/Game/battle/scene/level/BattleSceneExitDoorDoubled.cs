using System.Collections;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// A two-part exit: as the sliding exit, but its upper and lower halves part at once, without a
/// delay, when it opens 1 s after the level ends.
/// </summary>
public class BattleSceneExitDoorDoubled : Component
{
#pragma warning disable CS0649 // set by the level scene document
    private Color _colorClose = new(0.9f, 0.2f, 0.15f);
    private Color _colorOpen = new(0.3f, 0.95f, 0.4f);
    private SpriteRenderer[] _spriteRenders = [];
    private Transform? _doorUpPart;
    private Transform? _doorDownPart;
    private float _doorUPartCloseY;
    private float _doorDowPartCloseY;
    private float _doorUPartOpenY;
    private float _doorDowPartOpenY;
    private bool _startOpen;
    private WorldText? _title;
    private Collider? _collider;
#pragma warning restore CS0649

    public bool IsTouchable => _collider is not null && _collider.Enabled;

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
        if (_startOpen)
            Open();
        else
            Close(false);
    }

    public void Open()
    {
        IsOpen = true;
        LevelContacts.PlaySound(BattleSceneExitDoor.Sound);
        Move(_doorUpPart, _doorUPartOpenY, BattleSceneExitDoor.MoveSeconds);
        Move(_doorDownPart, _doorDowPartOpenY, BattleSceneExitDoor.MoveSeconds);
        Tint(_colorOpen);
    }

    public void Close(bool inst)
    {
        IsOpen = false;
        var seconds = inst ? 0f : BattleSceneExitDoor.MoveSeconds;
        Move(_doorUpPart, _doorUPartCloseY, seconds);
        Move(_doorDownPart, _doorDowPartCloseY, seconds);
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

    private static void Move(Transform? part, float y, float seconds)
    {
        if (part is null)
            return;
        part.KillTweens(true);
        part.TweenLocalMoveY(y, seconds).SetEase(Ease.Linear);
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
