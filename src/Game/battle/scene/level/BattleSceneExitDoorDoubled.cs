using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// A two-part exit: as the sliding exit, but its upper and lower halves part at once, without a
/// delay, when it opens 1 s after the level ends.
/// </summary>
public class BattleSceneExitDoorDoubled : BattleSceneExitDoorFrame
{
#pragma warning disable CS0649 // set by the level scene document
    private Transform? _doorUpPart;
    private Transform? _doorDownPart;
    private float _doorUPartCloseY;
    private float _doorDowPartCloseY;
    private float _doorUPartOpenY;
    private float _doorDowPartOpenY;
#pragma warning restore CS0649

    protected override void MoveOpen()
    {
        LevelContacts.PlaySound(BattleSceneExitDoor.Sound);
        Move(_doorUpPart, _doorUPartOpenY, BattleSceneExitDoor.MoveSeconds);
        Move(_doorDownPart, _doorDowPartOpenY, BattleSceneExitDoor.MoveSeconds);
    }

    protected override void MoveClosed(bool inst)
    {
        var seconds = inst ? 0f : BattleSceneExitDoor.MoveSeconds;
        Move(_doorUpPart, _doorUPartCloseY, seconds);
        Move(_doorDownPart, _doorDowPartCloseY, seconds);
    }

    private static void Move(Transform? part, float y, float seconds)
    {
        if (part is null)
            return;
        part.KillTweens(true);
        part.TweenLocalMoveY(y, seconds).SetEase(Ease.Linear);
    }
}
