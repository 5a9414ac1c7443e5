using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

/// <summary>
/// A movement test's battle: the movement level (three floors, a gap, a ladder, a solid and a thin wall
/// and their probed grid) with its controller, a fixed battle seed, 0.02 s frames, path searches run on
/// the main thread two frames after their request (unless real threads are asked for) and a scripted stick.
/// With <c>startApp</c> the whole game starts first, so the player's unit finds a profile and a run.
/// </summary>
internal sealed class MovementRig : IDisposable
{
    public const int Seed = 2424;
    public const string SceneName = "movement_test";

    public MovementRig(bool startApp = false, bool realThreads = false)
    {
        if (startApp)
        {
            Startup = new StartupRig().Started();
            Startup.AcceptAgreement();
            Startup.AtHome();
            Test = Startup.T;
        }
        else
        {
            Test = new TestRuntime();
        }
        var context = GameContext.Of(Runtime);
        context.FixedBattleSeed = Seed;
        context.WorkerFrameOffset = realThreads ? null : 2;
        Host.FrameSeconds = 0.02f;
        Runtime.Scenes.Register(SceneName, _ => Level = MovementLevel.Build(Runtime));
        Runtime.Scenes.LoadNow(SceneName);
        UnitTemplates.Register(Runtime);
        JoystickInput.Set(Controller.Battle, Stick);
    }

    public StartupRig? Startup { get; }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public HeadlessHost Host => Test.Host;

    public MovementLevel Level { get; private set; } = null!;

    public BattleSceneController Controller => Level.Controller;

    public BattleSceneGraphBuilder Builder => Level.Builder;

    public ScriptedJoystick Stick { get; } = new();

    public Graph Cell(int x, int y) => Level.Cell(x, y);

    /// <summary>A walker record of its own (no abilities, no appear effects), added to the unit table.</summary>
    public static Static.Unit WalkerRecord(float moveSpeed = 2f, float jumpPower = 3f, UnitMoveType moveType = UnitMoveType.Walk, string model = "unit_zombie_walker_1", string? weapon = "weapon_zombie_hand") =>
        UnitRecord.Unique("test_walker_")
            .WithModel(model).WithClass(UnitClassType.Humanoid).WithCategory(UnitCategoryType.Zombie)
            .WithHealth(60).WithStamina(100).WithMovement(moveSpeed, moveType, jumpPower)
            .WithStates(canDie: true, invincible: false, canStun: true, canBreak: true)
            .WithWeapons(weapon is null ? [] : [weapon])
            .Add();

    /// <summary>A unit of the record spawned by the battle's unit factory standing on cell (x, y), of the enemy team.</summary>
    public BattleSceneUnit Spawn(Static.Unit data, int x, int y)
    {
        var unit = Controller.UnitsFactory!.InstantUnit(data, Cell(x, y).Position, null)!;
        unit.SetTeam(1);
        return unit;
    }

    public BattleSceneUnit Walker(int x, int y, float moveSpeed = 2f) => Spawn(WalkerRecord(moveSpeed), x, y);

    /// <summary>The player's unit on cell (x, y), of the player's team, reading <see cref="Stick"/>.</summary>
    public BattleSceneUnitPlayer Player(int x = 2, int y = 1, string? weaponId = "item_weapon_pistol")
    {
        // The record's abilities use effects whose templates come with the player's ability effects.
        Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var data = UnitProvider.Instance.GetItem("unit_player_1")!;
        var player = (BattleSceneUnitPlayer)Controller.UnitsFactory!.InstantUnit(data, Cell(x, y).Position, null)!;
        player.SetTeam(0);
        if (weaponId is not null && player.Weapon is null)
            Arm(player, weaponId);
        return player;
    }

    /// <summary>Gives the unit a weapon the way its initialisation does.</summary>
    public static BattleSceneWeapon Arm(BattleSceneUnit unit, string weaponId)
    {
        unit.SetWeapon(weaponId);
        unit.Weapon!.Initialize();
        return unit.Weapon;
    }

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>Steps frames until that much game time has passed.</summary>
    public void Seconds(float seconds) => Test.Step((int)MathF.Round(seconds / Host.FrameSeconds));

    public int RunUntil(Func<bool> condition, string description, int maxFrames = 2000) => Test.RunUntil(condition, description, maxFrames);

    public static Vector3 Flat(Vector3 v) => v with { Z = 0f };

    public void Dispose()
    {
        if (Startup is not null)
            Startup.Dispose();
        else
            Test.Dispose();
    }
}
