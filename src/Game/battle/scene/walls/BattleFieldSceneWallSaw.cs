/*
 * Turns a blade and hurts whatever touches it, in ticks of game time. Trigger enter and exit keep
 * a list of the owners of touching hit boxes, and Update walks that list whenever the damage timer
 * has run out. Each live unit goes through Cut, which deals the damage, may shove the unit, calls
 * Bleed for the splash and moves the blade's picture on. Start must run first, as it registers the
 * blood particles and makes sure there are three pictures to index.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A spinning saw: every 0.2 s it cuts each live unit touching it for a share of its maximum health
/// (bosses and pets are not hurt, but bleed all the same), shoves and breaks humanoid zombies, throws
/// blood of the unit's kind and gets bloodier, up to its third picture.
/// </summary>
public class BattleFieldSceneWallSaw : Component
{
    public const string Sound = "saw";

#pragma warning disable CS0649 // set by the level scene document
    private SpriteRenderer? _render;
    private Vector3 _rotateAxis = new(0f, 0f, -360f);
    private Transform? _rotateTransform;
    private GameObject? _bloodRed;
    private GameObject? _bloodGreen;
    private GameObject? _bloodBlack;
    private Sprite[]? _states;
#pragma warning restore CS0649
    public List<BattleSceneEntity> collidedItems = [];
    private float _damageTimer;
    private readonly float _damageTime = 0.2f;
    private readonly float _damagePlayer = 0.1f;
    private readonly float _damageNormal = 0.15f;
    private readonly float _damageSpecial = 0.05f;
    private readonly float _pushPower = 10f;
    private int _state;
    private BattleSceneController? _controller;

    /// <summary>How bloody the blade is, 0 to 2.</summary>
    public int State => _state;

    protected override void Start()
    {
        LevelParticles.RegisterBlood(Runtime);
        if (_states is not { Length: >= 3 })
            _states = LevelSprites.SawStates;
        // Until this event arrives, Bleed falls back on the unit's own controller.
        this.Subscribe<BattleSceneInitializeEvent>(e => _controller = e.Controller);
        collidedItems = [];
        if (_render is not null)
            _render.Sprite = _states[_state];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // One entry per owner, however many of its hit boxes touch, so a tick cuts it once.
        if (LevelContacts.HitBoxOn(other)?.Owner is { } owner && !collidedItems.Contains(owner))
            collidedItems.Add(owner);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (LevelContacts.HitBoxOn(other)?.Owner is { } owner)
            collidedItems.Remove(owner);
    }

    protected override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (_rotateTransform is not null)
            _rotateTransform.LocalEulerAngles += _rotateAxis * dt;
        // The frame that brings the timer to 0 or below still returns; the cut comes on the next
        // update.
        if (_damageTimer > 0f)
        {
            _damageTimer -= dt;
            return;
        }
        _damageTimer = _damageTime;
        for (var i = 0; i < collidedItems.Count; i++)
        {
            if (collidedItems[i] is not BattleSceneUnit unit || !LevelContacts.IsLive(unit))
            {
                // Stepping back after the removal keeps the entry that slides into this slot from
                // being skipped.
                collidedItems.RemoveAt(i--);
                continue;
            }
            Cut(unit);
        }
    }

    private void Cut(BattleSceneUnit unit)
    {
        var data = unit.Data;
        var share = data?.Type switch
        {
            UnitType.Special => _damageSpecial,
            UnitType.Player => _damagePlayer,
            UnitType.Normal => _damageNormal,
            _ => 0f,
        };
        // The cast drops the fraction: a player with 95 maximum health loses 9.
        if (share > 0f)
            unit.TakeDamage((int)(share * unit.GetStat(StatType.HealthMax)), true);
        if (data is { Type: UnitType.Normal, Category: UnitCategoryType.Zombie, Class: UnitClassType.Humanoid })
        {
            // Without override the push adds 10 to x and y; BattleSceneUnit.Push ignores z in that
            // case.
            unit.Push(new Vector3(_pushPower, _pushPower, _pushPower), false);
            unit.SetState(UnitStateType.IsBroken, true, false);
        }
        Bleed(unit);
        // Stops at 2, the last index the three-picture check below allows.
        _state = Math.Min(_state + 1, 2);
        if (_render is not null && _states is { Length: > 2 })
            _render.Sprite = _states[_state];
        LevelContacts.PlaySound(Sound);
    }

    private void Bleed(BattleSceneUnit unit)
    {
        var source = unit.Data?.Class switch
        {
            UnitClassType.Robot => _bloodBlack,
            UnitClassType.Insect or UnitClassType.Amphibian => _bloodGreen,
            _ => _bloodRed,
        };
        // A template set by the scene gives its name as the particle id; otherwise the same class
        // split picks a default, red when the unit has no data.
        var id = source?.Name ?? DefaultBlood(unit.Data?.Class);
        var factory = (_controller ?? unit.Controller)?.ParticlesFactory;
        var position = unit.Position;
        var offset = position - Transform.Position;
        // Normalising a zero offset would give NaN, so a unit exactly at the saw's position bleeds
        // upwards.
        var direction = offset == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(offset);
        if (factory?.InstantParticle(id, new Vector3(position.X, position.Y, -2f)) is not { } particle)
            return;
        var t = particle.Transform;
        // Moves the splash one unit further from the saw, then turns it to face back along that
        // line.
        t.Position += direction;
        t.Rotation = Transform.LookRotation(-direction, Vector3.UnitY);
        // Pooled splashes come back: scaled from the template's size, not from their last use.
        t.LocalScale = Vector3.One * unit.ScaleFactor;
    }

    private static string DefaultBlood(UnitClassType? type) => type switch
    {
        UnitClassType.Robot => LevelParticles.BloodBlack,
        UnitClassType.Insect or UnitClassType.Amphibian => LevelParticles.BloodGreen,
        _ => LevelParticles.BloodRed,
    };
}
