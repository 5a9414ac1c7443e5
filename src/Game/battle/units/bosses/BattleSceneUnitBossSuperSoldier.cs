using System.Collections;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The super soldier's body: a walker with a jet pack shown while it leaps, landing dust after, a second
/// shot point for its other hand, and a fall with a chain of five explosions when it dies.
/// </summary>
public class BattleSceneUnitBossSuperSoldier : BattleSceneUnitWalk
{
    public const int DeathExplosions = 5;

    private string? _deathEffectPrefab;
    private GameObject? _jetPackEffect;
    private GameObject? _jumpEndEffect;
    private BattleSceneUnitModuleMovementGraph? _moduleMoveGraph;
    private BattleSceneUnitModuleCustomAnimationSuperSoldier? _moduleAnimation;
    private Transform? _secondWeaponContainer;
    private Action<Graph>? _onJumpStart;
    private Action? _onJumpEnd;
    private readonly SubscriptionScope _hooks = new();

    /// <summary>The particle of each death explosion (template data).</summary>
    public string? DeathEffectPrefab { get => _deathEffectPrefab; set => _deathEffectPrefab = value; }

    /// <summary>The jet flames, shown while the unit leaps (template data).</summary>
    public GameObject? JetPackEffect { get => _jetPackEffect; set => _jetPackEffect = value; }

    /// <summary>The landing dust (template data).</summary>
    public GameObject? JumpEndEffect { get => _jumpEndEffect; set => _jumpEndEffect = value; }

    /// <summary>The shot point of the second hand (template data).</summary>
    public Transform? SecondWeaponContainer { get => _secondWeaponContainer; set => _secondWeaponContainer = value; }

    public BattleSceneUnitModuleCustomAnimationSuperSoldier? AnimationModule => _moduleAnimation;

    public void PlayJetPac(bool state)
    {
        _jumpEndEffect?.SetActive(!state);
        _jetPackEffect?.SetActive(state);
    }

    public void OnJumpStart(Graph cell) => PlayJetPac(true);

    public void OnJumpEnd() => PlayJetPac(false);

    /// <summary>The weapon change, then both hands as its shot points.</summary>
    public override void SetWeapon(string? weaponData)
    {
        base.SetWeapon(weaponData);
        if (Weapon is { } weapon && IsAlive(weapon))
            weapon.SetShotPoints(_secondWeaponContainer is null ? [WeaponContainer] : [WeaponContainer, _secondWeaponContainer]);
    }

    public IEnumerator DeathEffect()
    {
        var random = Runtime.Random;
        for (var i = 0; i < DeathExplosions; i++)
        {
            var at = Position;
            if (!string.IsNullOrEmpty(_deathEffectPrefab))
                Controller?.ParticlesFactory?.InstantParticle(_deathEffectPrefab, new Vector3(at.X + random.Range(-1, 2), at.Y + random.Range(-2, 2), -1f));
            AudioManager.Instance?.PlayOneShot(SoundSet.Explosion);
            yield return new WaitForSeconds(random.Range(0.05f, 0.3f));
        }
        yield return null;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _moduleMoveGraph = GetModule<BattleSceneUnitModuleMovementGraph>(false, false);
        _moduleAnimation = GetModule<BattleSceneUnitModuleCustomAnimationSuperSoldier>(false, false);
    }

    protected override void Start()
    {
        base.Start();
        if (_moduleMoveGraph is null)
            return;
        _moduleMoveGraph.OnJumpStart += _onJumpStart ??= OnJumpStart;
        _hooks.Add(_moduleMoveGraph, this, static (g, b) => g.OnJumpStart -= b._onJumpStart);
        _moduleMoveGraph.OnJumpEnd += _onJumpEnd ??= OnJumpEnd;
        _hooks.Add(_moduleMoveGraph, this, static (g, b) => g.OnJumpEnd -= b._onJumpEnd);
    }

    protected override void OnDestroy()
    {
        _hooks.Clear();
        base.OnDestroy();
    }

    protected override void OnClear()
    {
        base.OnClear();
        _jetPackEffect?.SetActive(false);
        _jumpEndEffect?.SetActive(false);
    }

    protected override void OnDead()
    {
        base.OnDead();
        PlayAnimation("death", false);
        _jetPackEffect?.SetActive(false);
        _jumpEndEffect?.SetActive(false);
        if (Rigidbody is { } body)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
            body.DetectCollisions = true;
        }
        StartRoutine(DeathEffect());
    }
}
