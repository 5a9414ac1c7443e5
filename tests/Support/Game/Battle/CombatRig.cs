using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

/// <summary>
/// One combat test's battle: a headless runtime with the shipped content and a fixed battle seed,
/// the arena (solid floor, solid wall, a plain layer-11 wall, and a dummy of the enemy team behind
/// each wall), a shooter of the player's team, and builders for effect templates and records.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public const int Seed = 4242;

    public CombatRig(float dummyHealth = 100f)
    {
        Test = new TestRuntime();
        GameContext.Of(Runtime).FixedBattleSeed = Seed;
        Arena = CombatArena.Build(Runtime, dummyHealth);
        Host.FrameSeconds = 0.02f;
        // The clock's seconds tick drives ability cooldowns.
        TimeManager.Instance!.Touch();
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public HeadlessHost Host => Test.Host;

    public CombatArena Arena { get; }

    public BattleSceneController Controller => Arena.Controller;

    public IBattleSceneEffectFactory Effects => Controller.EffectsFactory!;

    public CombatDummy Sheltered => Arena.Sheltered;

    public CombatDummy Exposed => Arena.Exposed;

    /// <summary>A unit of the player's team on the lower lane, left of the plain wall.</summary>
    public CombatDummy Ally(string name = "ally", float x = -3f, float health = 100f) =>
        CombatDummy.Create(Runtime, Controller, name, new Vector3(x, CombatArena.LowerLane - 1f, 0f), health, 0, Color.White);

    /// <summary>An enemy unit standing at a place of its own.</summary>
    public CombatDummy Enemy(string name, Vector3 foot, float health = 100f) =>
        CombatDummy.Create(Runtime, Controller, name, foot, health, 1, Color.White);

    /// <summary>A fresh weapon record (a pistol-like gun unless changed), added to the table under a unique id.</summary>
    public static Static.Weapon Weapon(Action<Static.Weapon>? change = null) => new WeaponRecord().With(change).Add();

    /// <summary>Arms a unit with a record, the way the arena does.</summary>
    public static BattleSceneWeapon Equip(BattleSceneUnit unit, Static.Weapon data) => CombatArena.Equip(unit, data.Id);

    /// <summary>An effect record of that id and kind of template, registered for this runtime.</summary>
    public Static.Effect Effect<T>(string id, Action<GameObject, T>? build = null, params Static.Attribute[] attributes) where T : BattleSceneEffect, new()
    {
        CombatTemplates.RegisterEffect(Runtime, id, (rt, parent) =>
        {
            var go = new GameObject(rt, id, parent);
            go.SetActive(false);
            var effect = go.AddComponent<T>();
            build?.Invoke(go, effect);
            return go;
        });
        var data = new Static.Effect { Id = id, Attributes = [.. attributes] };
        EffectProvider.Instance.ItemList.Add(data);
        return data;
    }

    public static Static.Attribute Attribute(AttributeType type, float value) => new() { Type = type, ValueFloat = value };

    /// <summary>Steps frames until that much game time has passed (at the rig's 0.02 s frames).</summary>
    public void Seconds(float seconds) => Test.Step((int)MathF.Round(seconds / Host.FrameSeconds));

    public void Dispose() => Test.Dispose();
}
