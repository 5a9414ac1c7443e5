using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

/// <summary>
/// The combat arena with the shipped effect templates: a player-team unit and enemies of any kind
/// with one hit box each, a body to push, and short ways to make an effect from a shipped row or
/// from a fresh record.
/// </summary>
internal sealed class EffectRig : IDisposable
{
    public EffectRig()
    {
        Combat = new CombatRig();
    }

    public CombatRig Combat { get; }

    public TestRuntime Test => Combat.Test;

    public GameRuntime Runtime => Combat.Runtime;

    public IBattleSceneEffectFactory Effects => Combat.Effects;

    public BattleSceneController Controller => Combat.Controller;

    /// <summary>A unit of the player's team on the lower lane.</summary>
    public CombatDummy Player(float x = -4f, float health = 100f) => Unit("player", 0, UnitType.Player, new Vector3(x, CombatArena.LowerLane - 1f, 0f), health);

    /// <summary>An enemy of a kind at a place of its own on the lower lane.</summary>
    public CombatDummy Enemy(string name, float x, float health = 100f, UnitType type = UnitType.Normal, float y = CombatArena.LowerLane - 1f) =>
        Unit(name, 1, type, new Vector3(x, y, 0f), health);

    /// <summary>A unit with a body that takes pushes and a solid collider other effects can copy.</summary>
    public CombatDummy Unit(string name, int team, UnitType type, Vector3 foot, float health)
    {
        var unit = CombatDummy.Create(Runtime, Controller, name, foot, health, team, Color.White);
        unit.Data!.Type = type;
        var body = unit.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = false;
        var solid = new GameObject(Runtime, "solid", unit.Transform);
        var sphere = solid.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.5f;
        unit.ColliderSolid = sphere;
        return unit;
    }

    /// <summary>The shipped row of that id.</summary>
    public static Static.Effect Row(string id) => EffectProvider.Instance.GetItem(id) ?? throw new ArgumentException("No effect " + id);

    /// <summary>The shipped row of that id with some numbers changed (this runtime's tables only); before its first use.</summary>
    public static Static.Effect Tune(string id, params (AttributeType Type, float Value)[] numbers)
    {
        var row = Row(id);
        foreach (var (type, value) in numbers)
        {
            row.Attributes.RemoveAll(a => a.Type == type);
            row.Attributes.Add(CombatRig.Attribute(type, value));
        }
        return row;
    }

    public T Make<T>(BattleSceneUnit owner, Static.Effect data) where T : BattleSceneEffect => (T)Effects.InstantEffect(owner, data, owner.Position)!;

    public T Make<T>(BattleSceneUnit owner, Static.Effect data, BattleSceneEntity target) where T : BattleSceneEffect =>
        (T)Effects.InstantEffect(owner, data, target.Position, Vector3.Zero, target)!;

    public static Static.Weapon Gun(int damage = 10, Action<Static.Weapon>? change = null) => new WeaponRecord().WithDamage(damage).With(change).Add();

    public void Seconds(float seconds) => Combat.Seconds(seconds);

    public void Dispose() => Combat.Dispose();
}
