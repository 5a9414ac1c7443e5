/*
 * Moves the player between two portals and runs the closed period of each. OnTriggerEnter closes
 * this portal, then its partner, then places the player; each Close starts that portal's own
 * Closing routine, which plays its animations in turn and ends in Open. The collider's enabled
 * flag is the open state that the entry check reads, and _coroutine holds the running routine so
 * that a new Close can replace it.
 */
using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// One of a linked pair of portals: the player's unit stepping into an open portal arrives 1 unit below
/// its partner, and both portals close, stay closed for <c>_activateTime</c> between their closing and
/// opening animations, and open again.
/// </summary>
public class BattleScenePortal : Component
{
    // A hair short of the state's end, so the next state starts before the loop wraps.
    private const float AnimationEndMargin = 0.01f;

#pragma warning disable CS0649 // set by the level scene document
    private BattleScenePortal? _linkedPortal;
    private Collider? _collider;
    private Animator? _animationOn;
    private Animator? _animationOff;
    private Animator? _animationConversionOn;
    private Animator? _animationConversionOff;
    private float _activateTime = 1f;
#pragma warning restore CS0649
    private Routine? _coroutine;

    /// <summary>True while the portal takes the player.</summary>
    public bool IsOpen => _collider is not null && _collider.Enabled;

    /// <summary>
    /// The collider is left as the scene set it; only the animators are brought to the open look
    /// here.
    /// </summary>
    protected override void Start()
    {
        Show(_animationConversionOn, false);
        Show(_animationConversionOff, false);
        Show(_animationOff, false);
        Show(_animationOn, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collider is null || !_collider.Enabled)
            return;
        if (LevelContacts.HitBoxOwner(other) is not BattleSceneUnitPlayer player || !LevelContacts.IsLive(player))
            return;
        // Closing comes before the partner check, so a portal without a living partner still
        // closes and reopens but leaves the player in place.
        Close();
        var linked = _linkedPortal;
        if (linked is null || !IsAlive(linked))
            return;
        // The partner's collider must be off before the player lands near it, or the arrival could
        // send the player straight back.
        linked.Close();
        player.Transform.Position = linked.Transform.Position - new Vector3(0f, 1f, 0f);
    }

    public void Open()
    {
        if (_collider is not null)
            _collider.Enabled = true;
        HideAll();
        Show(_animationOn, true);
        Restart(_animationOn);
    }

    public void Close()
    {
        if (_collider is not null)
            _collider.Enabled = false;
        HideAll();
        // Only one Closing may run per portal; an older one left running would open it too early.
        StopRoutine(_coroutine);
        _coroutine = StartRoutine(Closing());
    }

    private IEnumerator Closing()
    {
        Show(_animationConversionOn, false);
        Show(_animationConversionOff, true);
        Restart(_animationConversionOff);
        // With conversion states of 0.5 s and an _activateTime of 1 s, the portal stays closed for
        // about 0.49 + 1 + 0.49 = 1.98 s.
        yield return new WaitForSeconds(StateLength(_animationConversionOff));
        Show(_animationConversionOff, false);
        Show(_animationOff, true);
        Restart(_animationOff);
        yield return new WaitForSeconds(_activateTime);
        Show(_animationOff, false);
        Show(_animationConversionOn, true);
        Restart(_animationConversionOn);
        yield return new WaitForSeconds(StateLength(_animationConversionOn));
        Show(_animationConversionOn, false);
        _coroutine = null;
        Open();
    }

    private void HideAll()
    {
        Show(_animationOn, false);
        Show(_animationOff, false);
        Show(_animationConversionOn, false);
        Show(_animationConversionOff, false);
    }

    private static void Show(Animator? animator, bool on)
    {
        if (animator is not null && IsAlive(animator))
            animator.GameObject.SetActive(on);
    }

    private static void Restart(Animator? animator)
    {
        if (animator is not null && IsAlive(animator))
            animator.Rebind();
    }

    private static float StateLength(Animator? animator)
    {
        if (animator is null || !IsAlive(animator))
            return 0f;
        // A state shorter than the margin gives 0, not a negative wait.
        return Math.Max(0f, animator.GetCurrentAnimatorStateInfo(0).Length - AnimationEndMargin);
    }
}
