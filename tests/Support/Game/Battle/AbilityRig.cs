using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Duskwater.Ironvale.Tests.Battle.Effects;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

/// <summary>
/// The effect arena with a player holding a gun, battle texts written down, and short ways to
/// land a hit of that gun on a unit as the weapon does (damage first, then the hit events).
/// </summary>
internal sealed class AbilityRig : IDisposable
{
    private sealed class TextRecorder(List<string> texts) : IBattleTextView
    {
        public void Initialize(GameObject obj, string text, Color col, float size, float shakePower, bool outline) => texts.Add(text);

        public void Initialize(GameObject obj, Vector3 direction, string text, Color col, float size, float shakePower, bool outline) => texts.Add(text);
    }

    public AbilityRig(float cooldown = 0.3f, int count = 1)
    {
        Effects = new EffectRig();
        _ = TimeManager.Instance;
        Player = Effects.Player(-4f, 250f);
        Weapon = CombatRig.Equip(Player, EffectRig.Gun(10, w => (w.ShotCooldown, w.AmmoCount) = (cooldown, count)));
        Effects.Controller.Battle!.Set<IBattleTextView>(new TextRecorder(Texts));
    }

    public EffectRig Effects { get; }

    public CombatDummy Player { get; }

    public BattleSceneWeapon Weapon { get; }

    public List<string> Texts { get; } = [];

    public CombatDummy Enemy(string name = "enemy", float x = 0f, float health = 100f, UnitType type = UnitType.Normal) => Effects.Enemy(name, x, health, type);

    public T Make<T>(string id, params (AttributeType Type, float Value)[] numbers) where T : BattleSceneEffect =>
        Effects.Make<T>(Player, numbers.Length == 0 ? EffectRig.Row(id) : EffectRig.Tune(id, numbers));

    /// <summary>A hit of the player's current weapon on the unit: its damage, then the hit and after-hit events.</summary>
    public BattleSceneWeaponHitInfo Hit(BattleSceneUnit target, int damage = 10, BattleSceneAmmo? ammo = null)
    {
        var weapon = Player.Weapon!;
        var box = ((CombatDummy)target).HitBox;
        var hit = new BattleSceneWeaponHitInfo(box, target.Position, Vector3.UnitX, damage, ammo);
        weapon.OnPreHit(hit);
        target.TakeDamage(damage, false);
        weapon.OnHit(hit);
        weapon.OnAfterHit(hit);
        return hit;
    }

    /// <summary>A projectile marked as an ability's copy.</summary>
    public BattleSceneAmmo Mirror()
    {
        var ammo = new GameObject(Effects.Runtime, "mirror").AddComponent<BattleSceneAmmo>();
        ammo.AddEffect(AmmoEffectedType.Mirror);
        return ammo;
    }

    public void Seconds(float seconds) => Effects.Seconds(seconds);

    public void RunUntil(Func<bool> condition, string what, int frames = 600) => Effects.Test.RunUntil(condition, what, frames);

    public void Dispose() => Effects.Dispose();
}
