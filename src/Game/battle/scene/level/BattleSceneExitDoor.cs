using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// A level's sliding exit: closed and untouchable while the level runs, it opens 1 s after the level
/// ends (its movement after <c>_delay2</c> more seconds) and reports the player walking in with
/// <see cref="BattleSceneUnitEnterExitEvent"/>. Its lights take <c>_colorClose</c> and <c>_colorOpen</c>.
/// </summary>
public class BattleSceneExitDoor : BattleSceneExitDoorFrame
{
    public const string Sound = "elevator_open";
    public const float MoveSeconds = 0.7f;
    public const float OpenLift = 0.2f;

#pragma warning disable CS0649 // set by the level scene document
    private Transform? _door;
    private float _closeY;
    private float _openY;
    private int _delay2;
#pragma warning restore CS0649

    protected override void OnStart() => Lock();

    protected override void MoveOpen()
    {
        if (_door is null)
            return;
        _door.KillTweens(true);
        _door.TweenLocalMoveY(_openY + OpenLift, MoveSeconds).SetEase(Ease.Linear).SetDelay(_delay2)
            .OnStart(() => LevelContacts.PlaySound(Sound));
    }

    protected override void MoveClosed(bool inst)
    {
        if (_door is null)
            return;
        _door.KillTweens(true);
        _door.TweenLocalMoveY(_closeY, inst ? 0f : MoveSeconds);
    }
}
