/*
 * Returns a thrown shell to its pool through a timed routine that Initialize starts at each throw.
 */
using System.Collections;
using Duskwater.Common;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One ejected shell: thrown by its rigid body, parked again in its pool a second later.</summary>
public sealed class BattleSceneWeaponShotShellItem : Component
{
    public const float ReturnSeconds = 1f;

    private Rigidbody? _rigid;
    private Pool? _shellPull;
    private Routine? _coroutine;

    public Rigidbody? Rigid { get => _rigid ??= GetComponent<Rigidbody>(); set => _rigid = value; }

    public void Initialize(Pool? pool)
    {
        _shellPull = pool;
        // Stopping the earlier routine gives a shell thrown again its full second.
        StopRoutine(_coroutine);
        _coroutine = StartRoutine(ReturnLater());
    }

    private IEnumerator ReturnLater()
    {
        yield return new WaitForSeconds(ReturnSeconds);
        _coroutine = null;
        // The pool may be gone by the time the wait ends; the shell then stays where it is.
        if (_shellPull is not null && IsAlive(_shellPull))
            _shellPull.ToPool(this);
    }
}
