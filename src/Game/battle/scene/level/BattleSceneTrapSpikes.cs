/*
 * Runs one timed thrust per activation. OnActivate arms the collider and starts the upward tween,
 * whose completion calls Extended, which schedules both Deactivate and the way back down. While
 * armed, OnTriggerEnter does the hitting, and the unit list remembers who was met so that no unit
 * is hit twice in one activation.
 */
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// Spikes: activated, they shoot up in <c>_moveTime</c>, hit each unit they meet once, and sink back
/// after <c>_stayTime</c>; their collider stays live until 0.1 s after they are fully out.
/// </summary>
public class BattleSceneTrapSpikes : BattleSceneInteractionObject
{
    public const string Sound = "trap_spikes";
    private const float ShutOffDelay = 0.1f;

#pragma warning disable CS0649 // set by the level scene document
    private BoxCollider? _collider;
    private SpriteRenderer? _render;
    private Sprite? _bloodOff;
    private Sprite? _bloodOn;
    private Transform? _spikes;
    private float _maxPosition = 1f;
    private float _moveTime = 0.2f;
    private float _stayTime = 0.2f;
    private float _damagePlayer = 0.1f;
    private float _damageNormal = 0.15f;
    private float _damageSpecial = 0.05f;
    private float _damageBoss = 0.05f;
    private float _range = 2f;
    private float _push = 1f;
#pragma warning restore CS0649
    private readonly List<BattleSceneUnit> _units = [];
    /// <summary>
    /// Held so that a new extension can cancel a pending shut-off before it schedules its own.
    /// </summary>
    private DelayedCall? _shutOff;

    /// <summary>True while the spikes can hit.</summary>
    public bool IsArmed => _collider is not null && _collider.Enabled;

    protected override void Start()
    {
        _ = _range;
        _bloodOff ??= LevelSprites.TrapClean;
        _bloodOn ??= LevelSprites.TrapBloody;
        if (_render is not null)
            _render.Sprite = _bloodOff;
        if (_collider is not null)
            _collider.Enabled = false;
    }

    protected override void OnActivate()
    {
        _units.Clear();
        if (_collider is not null)
            _collider.Enabled = true;
        LevelContacts.PlaySound(Sound);
        if (_spikes is null)
        {
            // With no transform to move there is no tween to wait for, so the shut-off delay
            // counts from the activation itself.
            Extended();
            return;
        }
        // The sink of the previous activation may still be running and would pull against the new
        // rise.
        _spikes.KillTweens();
        _spikes.TweenLocalMoveY(_maxPosition, _moveTime).OnComplete(Extended);
    }

    protected override void OnDeactivate()
    {
        if (_collider is not null)
            _collider.Enabled = false;
        _units.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActivate || LevelContacts.HitBoxOwner(other) is not { } unit || _units.Contains(unit))
            return;
        // Listed before the live check: a dead unit stains the spikes but takes no hit, and its
        // other hit boxes are then ignored.
        _units.Add(unit);
        if (_render is not null)
            _render.Sprite = _bloodOn;
        if (LevelContacts.IsLive(unit))
            TrapHit.Hit(unit, _push, _damagePlayer, _damageNormal, _damageSpecial, _damageBoss);
    }

    private void Extended()
    {
        _shutOff?.Cancel();
        // With the default times, counted from activation: fully out at 0.2 s, Deactivate at 0.3
        // s, sinking from 0.4 s and home at 0.8 s, as the return takes twice the rise time.
        _shutOff = Invoke(Deactivate, ShutOffDelay);
        _spikes?.TweenLocalMoveY(0f, 2f * _moveTime).SetDelay(_stayTime);
    }
}
