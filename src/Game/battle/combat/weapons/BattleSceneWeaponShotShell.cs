/*
 * Throws a spent shell out of the weapon whenever its use event reports the first projectile of a
 * shot. Start builds a pool named after the unit and the weapon, and OnShot takes a shell from it
 * or makes a new one if it has none to give. The shell then gets its motion and, through
 * Initialize, the pool it goes back to.
 */
using System.Numerics;
using Duskwater.Common;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>Ejects one shell per shot (not per projectile, never for ability copies) from its own position.</summary>
public sealed class BattleSceneWeaponShotShell : Component
{
    private BattleSceneWeaponRange? _weapon;
    private Prefab? _shellPrefab;
    private Pool? _shellPull;
    private Action<BattleSceneWeaponUseInfo>? _onShot;

    public BattleSceneWeaponRange? Weapon { get => _weapon; set => _weapon = value; }

    /// <summary>The shell template (template data); it must carry a <see cref="BattleSceneWeaponShotShellItem"/> and a rigid body.</summary>
    public Prefab? ShellPrefab { get => _shellPrefab; set => _shellPrefab = value; }

    public Pool? ShellPool => _shellPull;

    protected override void Start()
    {
        _weapon ??= GetComponentInParent<BattleSceneWeaponRange>();
        if (_shellPrefab is not null)
        {
            var name = (_weapon?.Owner?.Data?.Id ?? "unit") + "_" + (_weapon?.Data?.Id ?? "weapon") + "_shell";
            _shellPull = Pool.CreatePool(Runtime, name);
            _shellPull.Initialize<BattleSceneWeaponShotShellItem>(1, _shellPrefab);
        }
        if (_weapon is not null)
            _weapon.OnUseEvent += _onShot ??= OnShot;
    }

    protected override void OnDestroy()
    {
        if (_weapon is not null && _onShot is not null)
            _weapon.OnUseEvent -= _onShot;
    }

    private void OnShot(BattleSceneWeaponUseInfo use)
    {
        // The event comes once per projectile, numbered from 0, so a five-projectile shot ejects
        // at number 0 and skips 1 to 4. Mirror copies are numbered from 0 too and need their own
        // test.
        if (use.Number > 0 || use.Ammo is not { } ammo || ammo.HasEffect(AmmoEffectedType.Mirror) || _shellPrefab is null)
            return;
        var shell = _shellPull?.FromPool<BattleSceneWeaponShotShellItem>();
        if (shell is null)
        {
            var made = Runtime.Instantiate(_shellPrefab);
            shell = made.GetComponent<BattleSceneWeaponShotShellItem>();
            // A template without the item component cannot return to the pool, so the new object
            // is destroyed rather than left in the scene.
            if (shell is null)
            {
                made.Destroy();
                return;
            }
        }
        var at = Transform.Position;
        shell.Transform.Position = new Vector3(at.X, at.Y, -2f);
        // Shells fly against the shot: one fired along +X gives d = (-1, 0) and a velocity of (-2,
        // 0).
        var d = -(ammo.ModuleMove?.Direction ?? Vector3.Zero);
        // The throw is cosmetic: the runtime's source, not the battle's.
        var random = Runtime.Random;
        // Position, velocity and spin are all overwritten, so a reused shell keeps nothing of its
        // last throw.
        if (shell.Rigid is { } body)
        {
            body.Position = shell.Transform.Position;
            body.Velocity = new Vector3(2f * d.X, random.Range(3, 6) * d.Y, 0f);
            body.AngularVelocity = new Vector3(random.Range(-5, 5), random.Range(-5, 5), 0f);
        }
        shell.Initialize(_shellPull);
    }
}
