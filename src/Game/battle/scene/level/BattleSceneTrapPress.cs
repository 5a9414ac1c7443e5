/*
 * Keeps a list of the units whose hit boxes are inside the press trigger and strikes all of it in
 * a single call. Trigger contacts add and remove units between strokes. OnActivate restarts the
 * animation, stains the plate, hits the live units through TrapHit, then clears IsActivate and
 * runs the cleanup itself.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A press: each activation comes down once on every live unit standing under it, bloodies its plate
/// when anyone was there, and is done at once (it deactivates itself).
/// </summary>
public class BattleSceneTrapPress : BattleSceneInteractionObject
{
    public const string Sound = "trap_press";

#pragma warning disable CS0649 // set by the level scene document
    private SpriteRenderer? _render;
    private Sprite? _bloodOff;
    private Sprite? _bloodOn;
    private Animator? _animator;
    /// <summary>
    /// Shares of maximum health, picked by unit type in TrapHit and cut to a whole number: 0.15 of
    /// 200 is 30.
    /// </summary>
    private float _damagePlayer = 0.1f;
    private float _damageNormal = 0.15f;
    private float _damageSpecial = 0.05f;
    private float _damageBoss = 0.05f;
    private float _push = 1f;
#pragma warning restore CS0649
    private readonly List<BattleSceneUnit> _units = [];

    /// <summary>The units under the press, in the order they came.</summary>
    public IReadOnlyList<BattleSceneUnit> Units => _units;

    public bool IsBloody => _render is not null && _render.Sprite == _bloodOn;

    protected override void Start()
    {
        _bloodOff ??= LevelSprites.TrapClean;
        _bloodOn ??= LevelSprites.TrapBloody;
        if (_render is not null)
            _render.Sprite = _bloodOff;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A unit may own several hit boxes; the Contains test keeps it to one entry and so to one
        // hit per stroke.
        if (LevelContacts.HitBoxOwner(other) is { } unit && !_units.Contains(unit))
            _units.Add(unit);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (LevelContacts.HitBoxOwner(other) is { } unit)
            _units.Remove(unit);
    }

    protected override void OnActivate()
    {
        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.Rebind();
        }
        if (_units.Count > 0 && _render is not null)
            _render.Sprite = _bloodOn;
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (!LevelContacts.IsLive(unit))
            {
                // Stepping back keeps the next unit from being skipped: with a dead unit at 0 and
                // a live one at 1, removal moves the live one to 0, i drops to -1 and the loop
                // raises it to 0 again.
                _units.RemoveAt(i--);
                continue;
            }
            TrapHit.Hit(unit, _push, _damagePlayer, _damageNormal, _damageSpecial, _damageBoss);
        }
        IsActivate = false;
        OnDeactivate();
        LevelContacts.PlaySound(Sound);
    }

    /// <summary>
    /// A dead unit whose object is still active passes this filter; unless it leaves first, the
    /// IsLive test of the next stroke drops it.
    /// </summary>
    protected override void OnDeactivate() => _units.RemoveAll(u => !IsAlive(u) || !u.GameObject.ActiveInHierarchy);
}
