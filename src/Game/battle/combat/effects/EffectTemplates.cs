/*
 * Turns tables of effect ids into templates the runtime can build from. Register walks the joined
 * tables, wraps each row's kit in a call to Build, and sends it either straight to CombatTemplates
 * or, for flagged rows, through a check that first builds a trial object. Build is the common
 * frame: it makes an inactive root, lets the kit fill it and then adds the end timer. The row
 * tables are only read, so what has been registered is remembered by the runtime's resources and
 * not by this class.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle's effect templates, one row per shipped effect id: the class the row maps to, the
/// modules it needs and its look. Registered through <see cref="CombatTemplates.RegisterEffect"/>
/// once per runtime when a battle begins; rows whose classes other parts of the game bring are
/// registered by those parts. Every template carries an on-end lifetime module, so an effect that
/// ends without leaving an effect list is parked a moment later.
/// </summary>
public static partial class EffectTemplates
{
    public const string CriticalRed = "critical_red";
    public const string CriticalGreen = "critical_green";
    public const string CriticalBlack = "critical_black";
    public const string GruntDust = "grunt_dust";
    /// <summary>
    /// The refused id is appended, as in "...is refused: effect_unit_player_granate_shot".
    /// </summary>
    public const string NoLifetimeLog = "Grenade template without a lifetime module is refused: ";

    /// <summary>
    /// These prefixes have to stay const: OwnerAnimation joins them with names in switch patterns,
    /// which must be compile-time constants.
    /// </summary>
    private const string Player = "effect_unit_player_";
    private const string Unit = "effect_unit_";

    /// <summary>
    /// Kit fills a root that already exists and returns the effect it added. Grenade and Shot
    /// choose the registration path; Grenade is tested first, so it wins if both are set.
    /// </summary>
    private sealed record Row(string Id, Func<GameObject, BattleSceneEffect> Kit, bool Grenade = false, bool Shot = false);

    /// <summary>
    /// Several ids may share a kit, since each row is registered under its own id: the three
    /// reflection rows build the same class and look. A kit that needs a colour or a type argument
    /// is wrapped in a lambda, the others are named directly. A row whose kit lacks a lifetime
    /// timer must not be flagged as Grenade, or it will be refused.
    /// </summary>
    private static readonly Row[] _rows =
    [
        new(Player + "critical_base", Critical),
        new(Player + "critical_1", Critical),
        new(Player + "critical_2", Critical),
        new(Player + "critical_3", Critical),
        new(Player + "level_up", go => Plain<BattleSceneEffectPlayerLevelUp>(go)),
        new(Player + "double_shot", go => Plain<BattleSceneEffectPlayerDoubleShot>(go)),
        new(Player + "triple_shot", go => Plain<BattleSceneEffectPlayerTripleShot>(go)),
        new(Player + "reflection_1", go => Plain<BattleSceneEffectPlayerReflection>(go)),
        new(Player + "reflection_2", go => Plain<BattleSceneEffectPlayerReflection>(go)),
        new(Player + "reflection_3", go => Plain<BattleSceneEffectPlayerReflection>(go)),
        new(Player + "penetration_1", go => Plain<BattleSceneEffectPlayerPenetration>(go)),
        new(Player + "penetration_2", go => Plain<BattleSceneEffectPlayerPenetration>(go)),
        new(Player + "penetration_3", go => Plain<BattleSceneEffectPlayerPenetration>(go)),
        new(Player + "fortune", go => Plain<BattleSceneEffectPlayerFortune>(go)),
        new(Player + "aoe_blast", Blast),
        new(Player + "granate_shot", go => Grenade<BattleSceneEffectPlayerGranaterShot>(go, _olive), Grenade: true),
        new(Player + "granate", go => Plain<BattleSceneEffectPlayerGranate>(go)),
        new(Player + "granate_cryo_slow", Slow),
        new(Player + "granate_cryo_shot", go => Grenade<BattleSceneEffectPlayerGranateCryoShot>(go, _paleBlue), Grenade: true),
        new(Player + "granate_cryo", go => Plain<BattleSceneEffectPlayerGranate>(go)),
        new(Player + "sparta_self", Invulnerable),
        new(Player + "grunt_self", Invulnerable),
        new(Player + "cryo_field_chill", Slow),
        new(Player + "last_chance", go => Plain<BattleSceneEffectPlayerLastChance>(go)),
        new(Player + "second_heart", go => Heal<BattleSceneEffectPlayerSecondHeart>(go)),
        new(Player + "berserk", Berserk),
        new(Player + "jackpot", go => Plain<BattleSceneEffectPlayerJackpot>(go)),
        new(Player + "invulnerable_1", Invulnerable),
        new(Player + "invulnerable_2", Invulnerable),
        new(Player + "invulnerable_3", InvulnerableExtended),
        new(Player + "chain_lightning_1", Lightning),
        new(Player + "chain_lightning_2", Lightning),
        new(Player + "weapon_chain_lightning", Lightning),
        new(Player + "condencator_shock", go => PercentHot(go, _shock)),
        new(Unit + "angle_heal", go => Heal<BattleSceneEffectKillHealOwner>(go)),
        new(Unit + "angel_armor_learn", go => Heal<BattleSceneEffectOwnerHealPercentByMaxHealth>(go)),
        new(Unit + "touch_pause", TouchPause),
        new(Unit + "touch_1", Touch),
        new(Unit + "touch_2", Touch),
        new(Unit + "touch_3", Touch),
        new(Unit + "touch_boss", Touch),
        new(Unit + "droid_flamethrower", Flame),
        new(Unit + "acid_burn", go => PercentHot(go, _acid)),
        new(Unit + "bug_spit_splash", Blast),
        new(Unit + "plant_spit_splash", Blast),
        new(Unit + "boss_spider_web_splash", Blast),
        new(Unit + "boss_super_soldier_explosion", Blast),
        new(Unit + "heart_heal", go => Heal<BattleSceneEffectHeartHeal>(go)),
        new(Unit + "pickup_fury", Fury),
        new(Unit + "pickup_shield", Immunity),
        new(Unit + "immortal", Immunity),
        new(Unit + "wave_heal", go => Heal<BattleSceneEffectOwnerHealPercentByMaxHealth>(go)),
        new(Unit + "appear_smoke", Appear),
        new(Unit + "appear_boss", Appear),
    ];

    /// <summary>The effect ids this table gives templates to.</summary>
    public static IEnumerable<string> Ids => _rows.Concat(_abilityRows).Concat(_petRows).Concat(_spawnRows).Concat(_bossRows).Select(r => r.Id);

    /// <summary>
    /// Joins the same tables as Ids, so a new table has to be added in both places or the listed
    /// ids and the registered ones drift apart.
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var row in _rows.Concat(_abilityRows).Concat(_petRows).Concat(_spawnRows).Concat(_bossRows))
        {
            // Whatever already sits at this path is kept, so a template registered earlier takes
            // precedence over the row and a second call does not register it again.
            if (runtime.Resources.HasTemplate(EffectProvider.TemplateFolder + row.Id))
                continue;
            var kit = row.Kit;
            var id = row.Id;
            // Nothing is built yet. The lambda works in the runtime it is handed (rt), not the one
            // being registered with, and runs once for every object wanted.
            Func<GameRuntime, Transform?, GameObject> build = (rt, parent) => Build(rt, parent, id, kit);
            if (row.Grenade)
                RegisterGrenade(runtime, id, build);
            else if (row.Shot)
                RegisterShot(runtime, id, build);
            else
                CombatTemplates.RegisterEffect(runtime, id, build);
        }
        // Comes after the rows but does not depend on them, as these templates live in another
        // folder.
        RegisterCriticalParticles(runtime);
    }

    /// <summary>
    /// A grenade's template: refused with an error line when it has no lifetime module, since a
    /// grenade that meets no enemy would otherwise fly for ever.
    /// </summary>
    public static bool RegisterGrenade(GameRuntime runtime, string id, Func<GameRuntime, Transform?, GameObject> build) =>
        RegisterTimed(runtime, id, build, NoLifetimeLog);

    /// <summary>
    /// Checks a template by building it once. Returns false, with the refusal and the id logged,
    /// when no plain lifetime timer is found; Register ignores the result and carries on with the
    /// next row.
    /// </summary>
    private static bool RegisterTimed(GameRuntime runtime, string id, Func<GameRuntime, Transform?, GameObject> build, string refusal)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(build);
        var probe = build(runtime, null);
        // The search includes inactive objects (true), which it must, because Build returns its
        // root switched off. The exact type comparison keeps a class derived from the timer from
        // passing. Only the one component the search returns is tested, so the kit's timer should
        // come before the end timer Build adds.
        var timed = probe.GetComponentInChildren<BattleSceneEffectModuleLifeTimer>(true) is { } life
            && life.GetType() == typeof(BattleSceneEffectModuleLifeTimer);
        // The trial object is thrown away whatever the outcome; what gets registered is the build
        // function, which makes fresh objects.
        runtime.DestroyImmediate(probe);
        if (!timed)
        {
            Log.Error(refusal + id);
            return false;
        }
        CombatTemplates.RegisterEffect(runtime, id, build);
        return true;
    }

    /// <summary>
    /// Shared by all rows. The order matters: the root is off before the kit runs, so components
    /// can be wired up before they start, and it is returned still off.
    /// </summary>
    private static GameObject Build(GameRuntime runtime, Transform? parent, string id, Func<GameObject, BattleSceneEffect> kit)
    {
        var root = new GameObject(runtime, id, parent);
        root.SetActive(false);
        // Set before the kit so that a kit can override it, as Grenade does with EffectsSolid. Set
        // afterwards, it would undo that.
        root.Layer = Layers.Effects;
        var effect = kit(root);
        // Needs the effect the kit returns, so it can only be added now. It is separate from a
        // kit's own lifetime timer: a grenade carries both, 3 seconds for its flight and 0.5 for
        // this one.
        var end = root.AddComponent<BattleSceneEffectModuleLifeTimerOnDestroy>();
        end.Effect = effect;
        end.LifeTime = 0.5f;
        return root;
    }

    /// <summary>
    /// For effects that need no look or modules of their own; Build still adds the end timer.
    /// </summary>
    private static T Plain<T>(GameObject go) where T : BattleSceneEffect, new() => go.AddComponent<T>();

    /// <summary>
    /// Links the timer to its effect only one way. Callers store the result in the effect's Timer
    /// property to complete the link.
    /// </summary>
    private static BattleSceneEffectModuleTimer Timer(GameObject go, BattleSceneEffect effect)
    {
        var timer = go.AddComponent<BattleSceneEffectModuleTimer>();
        timer.SetOwner(effect);
        return timer;
    }
}
