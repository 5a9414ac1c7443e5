using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A jump pad: it throws the player's unit along the pad's up direction, then rests for
/// <see cref="Cooldown"/> seconds. Enemies never set it off.
/// </summary>
public class BattleFieldSceneWallJump : Component
{
    public const string Sound = "pneumatic_platform";

#pragma warning disable CS0649 // set by the level scene document
    private Animator? _animation;
#pragma warning restore CS0649
    private float _coolDown;

    public float Power = 10f;
    public float Cooldown = 1f;

    /// <summary>Seconds left until the pad can throw again.</summary>
    public float CoolDownLeft => _coolDown;

    protected override void Update()
    {
        if (_coolDown <= 0f)
            return;
        _coolDown -= Runtime.Clock.DeltaTime;
        if (_coolDown <= 0f)
            _animation?.Rebind();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_coolDown > 0f)
            return;
        if (LevelContacts.HitBoxOwner(other) is not BattleSceneUnitPlayer player || !LevelContacts.IsLive(player))
            return;
        _coolDown = Cooldown;
        LevelContacts.PlaySound(Sound);
        if (_animation is not null && IsAlive(_animation))
        {
            _animation.Rebind();
            _animation.Play(LevelAnimation.ActivateState);
        }
        player.Push(Transform.Up * Power, true);
    }
}
