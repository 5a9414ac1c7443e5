/*
 * Turns a level event into one door cycle. Both events lead to OnLevelEvent, which puts the player
 * on the layer behind the door and calls Open; the tween's callbacks then run KeepPlayerBehind on
 * each update and Opened at the end, which gives the layer back and queues the closing. These
 * steps share the player and its last layer, so OnLevelEvent sets both before it calls Open.
 */
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// The door the player arrives through: at the level's start (or its end, when no start came) it
/// stuns the player for 0.5 s, draws it behind the door while the door slides open, and closes 1 s
/// after. It opens at most once per level.
/// </summary>
public class BattleSceneDecorationEnterDoor : Component
{
    public const float MoveSeconds = 0.5f;
    public const float StunSeconds = 0.5f;
    private const int RestoredLayer = 30;

#pragma warning disable CS0649 // set by the level scene document
    private Transform? _door;
    private float _closeY;
    private float _openY;
    private int _playerLayer = -11;
#pragma warning restore CS0649
    private BattleSceneController? _controller;
    private BattleSceneUnit? _player;
    private int _lastPlayerLayer = RestoredLayer;
    /// <summary>
    /// Set when an opening ends and not cleared by Close, so it means the door has opened once, not
    /// that it stands open now.
    /// </summary>
    private bool _isOpen;

    public bool IsOpen => _isOpen;

    protected override void Awake()
    {
        this.Subscribe<BattleSceneStartEvent>(e => OnLevelEvent(e.Controller));
        this.Subscribe<BattleSceneEndEvent>(e => OnLevelEvent(e.Controller));
    }

    private void OnLevelEvent(BattleSceneController? controller)
    {
        // An end event that comes during the slide still passes, drops the running move and starts
        // over.
        if (_isOpen)
            return;
        _door?.KillTweens(false);
        _controller = controller;
        _lastPlayerLayer = RestoredLayer;
        _player = LevelContacts.PlayerOf(Runtime, _controller);
        if (_player is not null)
        {
            _player.SetStun(StunSeconds);
            _player.SetLayer(_playerLayer);
        }
        Open();
    }

    public void Open()
    {
        if (_door is null)
        {
            Opened();
            return;
        }
        _door.TweenLocalMoveY(_openY, MoveSeconds)
            .OnStart(() => LevelContacts.PlaySound(BattleSceneExitDoor.Sound))
            .OnUpdate(KeepPlayerBehind)
            .OnComplete(Opened);
    }

    public void Close(bool inst)
    {
        _door?.TweenLocalMoveY(_closeY, inst ? 0f : MoveSeconds).SetDelay(inst ? 0f : 1f)
            .OnStart(() => LevelContacts.PlaySound(BattleSceneExitDoor.Sound));
    }

    private void KeepPlayerBehind()
    {
        if (!IsAlive(_player) || _player.SortingGroup is not { } group || group.SortingOrder == _playerLayer)
            return;
        // Something else changed the layer during the slide: a new value of 12 is kept for Opened
        // to restore, and the player goes back behind the door.
        _lastPlayerLayer = group.SortingOrder;
        _player.SetLayer(_playerLayer);
    }

    private void Opened()
    {
        _isOpen = true;
        if (IsAlive(_player))
            _player.SetLayer(_lastPlayerLayer);
        Close(false);
    }
}
