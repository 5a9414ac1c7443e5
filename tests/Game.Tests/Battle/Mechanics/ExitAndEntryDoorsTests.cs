/*
 * Checks the timing of the doors a player leaves and enters a level by: when they open, when they
 * can be touched, and what they do to the player. Each test builds its door in a MechanicsRig,
 * publishes the battle's start or end, and lets the clock run to just before and just after a
 * change is due. Exits are observed through the event counted by CountExits. An exit becomes
 * touchable one second after the end event, which is separate from looking open and from the
 * leaf's movement.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

public sealed class ExitAndEntryDoorsTests
{
    /// <summary>
    /// Taken as a box around a door at (0, 1.5, 0), this reaches from y 0 to 3 and from x -1 to 1,
    /// so a unit at the origin is inside and one at x 6 is well outside.
    /// </summary>
    private static readonly Vector3 _frame = new(2f, 3f, 2f);

    /// <summary>
    /// An object rather than a plain number, so that the event handler and the test share one
    /// count.
    /// </summary>
    private sealed class ExitCounter
    {
        public int Count;
    }

    /// <summary>
    /// Must be called before the events of interest, as earlier ones are not counted. The tests ask
    /// only for zero or more than zero, so they leave open how often one exit is reported.
    /// </summary>
    private static ExitCounter CountExits(MechanicsRig rig)
    {
        var counter = new ExitCounter();
        rig.Controller.Own(EventManager.Instance!.Subscribe<BattleSceneUnitEnterExitEvent>(_ => counter.Count++));
        return counter;
    }

    /// <summary>
    /// The leaf does not stop at _openY: the tests find it at rest at 2.7, which is 0.2 above the
    /// 2.5 set here.
    /// </summary>
    private static BattleSceneExitDoor Exit(MechanicsRig rig, int delay2 = 0, bool startOpen = false)
    {
        var leaf = new GameObject(rig.Runtime, "leaf");
        var light = new GameObject(rig.Runtime, "light").AddComponent<SpriteRenderer>();
        return rig.Object<BattleSceneExitDoor>("exit", new Vector3(0f, 1.5f, 0f), _frame,
            ("_door", leaf.Transform), ("_closeY", 0f), ("_openY", 2.5f), ("_delay2", delay2), ("_startOpen", startOpen),
            ("_spriteRenders", new[] { light }));
    }

    private static void End(MechanicsRig rig) => EventManager.Instance!.Publish(new BattleSceneEndEvent(rig.Controller));

    [Fact]
    public void Exit_ReportsAPlayerAlreadyInsideOnlyOnceItIsTouchable_OneSecondAfterTheEnd()
    {
        using var rig = new MechanicsRig();
        var exits = CountExits(rig);
        var exit = Exit(rig, startOpen: true);
        rig.Player(Vector3.Zero);
        // The player enters the trigger in these frames, before the door can be touched. The later
        // report must therefore come without a new entry.
        rig.Frames(3);
        Assert.True(exit.IsOpen);
        Assert.False(exit.IsTouchable);

        End(rig);
        rig.Seconds(0.9f);
        Assert.Equal(0, exits.Count);

        rig.Seconds(0.2f);
        Assert.True(exit.IsTouchable);
        Assert.True(exits.Count > 0);
    }

    [Fact]
    public void Exit_IgnoresAnEnterReported_ForAPlayerWhoseColliderIsNotInIt()
    {
        using var rig = new MechanicsRig();
        var exits = CountExits(rig);
        var exit = Exit(rig);
        var player = rig.Player(new Vector3(6f, 0f, 0f));
        End(rig);
        rig.Seconds(1.1f);
        Assert.True(exit.IsTouchable);
        Assert.Equal(0, exits.Count);

        // A stale or bogus pair: the hook hears of a player that stands well outside the doorway.
        var enter = typeof(BattleSceneExitDoorFrame).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // Calls the hook directly, past the physics, so the door alone has to notice that the
        // collider is elsewhere. The method is looked up on the base type because reflection on a
        // derived type does not return a base's private methods.
        enter.Invoke(exit, [player.ColliderSolid!]);
        Assert.Equal(0, exits.Count);

        player.Transform.Position = new Vector3(0f, 0.5f, 0f);
        rig.Frames(2);
        Assert.True(exits.Count > 0);
    }

    /// <summary>
    /// The second delay adds to the first second: the door counts as open and changes its light at
    /// 1 s, but the leaf stays at 0 until 3 s. The checks fall at 1.1 s, 2.9 s, 3.35 s in
    /// mid-movement and 3.85 s at rest. The enemy stands in the doorway throughout without causing
    /// an exit.
    /// </summary>
    [Fact]
    public void Exit_WithASecondDelay_StartsMovingThreeSecondsAfterTheEnd_AndIgnoresEnemies()
    {
        using var rig = new MechanicsRig();
        var exits = CountExits(rig);
        var exit = Exit(rig, delay2: 2);
        var leaf = MechanicsRig.Get<Transform>(exit, "_door");
        var light = MechanicsRig.Get<SpriteRenderer[]>(exit, "_spriteRenders")[0];
        rig.Enemy(Vector3.Zero);
        rig.Frames(2);
        Assert.Equal(MechanicsRig.Get<Color>(exit, "_colorClose"), light.Color);

        End(rig);
        rig.Seconds(1.1f);
        Assert.True(exit.IsOpen);
        Assert.Equal(MechanicsRig.Get<Color>(exit, "_colorOpen"), light.Color);
        rig.Seconds(1.8f);
        Assert.Equal(0f, leaf.LocalPosition.Y, 3);
        // The sound comes with the movement, not with the opening's call.
        Assert.False(AudioManager.Instance!.SoundSource.IsPlaying);

        rig.Seconds(0.45f);
        Assert.InRange(leaf.LocalPosition.Y, 0.5f, 2.2f);
        Assert.True(AudioManager.Instance!.SoundSource.IsPlaying);
        rig.Seconds(0.5f);
        Assert.Equal(2.7f, leaf.LocalPosition.Y, 3);
        Assert.Equal(0, exits.Count);
    }

    [Fact]
    public void Exit_TitleShowsTheFirstWaveRowsFilterNumberPlusOne_AndADoorWithoutTitleSkipsIt()
    {
        using var rig = new MechanicsRig();
        var titled = Exit(rig);
        var title = titled.GameObject.AddComponent<WorldText>();
        MechanicsRig.Set(titled, "_title", title);
        // This door receives the same event with no title to write to, and must get through it.
        var plain = Exit(rig);
        rig.Frames();

        // The first row gives 4 + 1 = 5; taking the second would show 10.
        EventManager.Instance!.Publish(new BattleSceneInitializeEvent(rig.Controller, null, new Static.Stage(),
            [new Static.StageLevel { FilterNumber = 4 }, new Static.StageLevel { FilterNumber = 9 }], 4));

        Assert.Equal("5", title.Text);
        Assert.Null(plain.Title);
    }

    /// <summary>
    /// The second end event arrives half a second after the first, before the door is touchable.
    /// The leaf must still rest at its usual height, neither closed again nor raised twice.
    /// </summary>
    [Fact]
    public void Exit_EachEndEventOpensItAgain_AndItEndsOpen()
    {
        using var rig = new MechanicsRig();
        var exit = Exit(rig);
        var leaf = MechanicsRig.Get<Transform>(exit, "_door");
        rig.Frames(2);

        End(rig);
        rig.Seconds(0.5f);
        End(rig);
        rig.Seconds(3f);

        Assert.True(exit.IsOpen && exit.IsTouchable);
        Assert.Equal(2.7f, leaf.LocalPosition.Y, 3);
    }

    [Fact]
    public void Marker_IsFaintAndUntouchableUntilASecondAfterTheEnd()
    {
        using var rig = new MechanicsRig();
        var exits = CountExits(rig);
        var render = new GameObject(rig.Runtime, "sign").AddComponent<SpriteRenderer>();
        // The player stands inside from the beginning, so the exit is reported as soon as the
        // marker becomes touchable, with no further step by the player.
        var marker = rig.Object<BattleSceneExitDoorAbsoluteRemoveLater>("marker", new Vector3(0f, 1.5f, 0f), _frame, ("_render", render));
        rig.Player(Vector3.Zero);
        rig.Frames(2);
        Assert.Equal(0.5f, render.Color.A);
        Assert.Same(LevelSprites.ExitMarker, render.Sprite);

        End(rig);
        rig.Seconds(0.9f);
        Assert.False(marker.IsTouchable);
        rig.Seconds(0.2f);
        Assert.Equal(Color.White, render.Color);
        Assert.True(exits.Count > 0);
    }

    /// <summary>
    /// Opening takes half a second. The end event at 0.3 s starts it over, so the door is still
    /// shut at 0.6 s, where the first run would have finished, and open at 0.9 s. Until then the
    /// player stays stunned and keeps the lowered sorting order.
    /// </summary>
    [Fact]
    public void EntryDoor_StartAndEndWithinHalfASecond_RestartTheOpening_WhichStunsThePlayerAndCompletesOnce()
    {
        using var rig = new MechanicsRig();
        var player = rig.Player(new Vector3(4f, 0f, 0f));
        var group = player.GameObject.AddComponent<SortingGroup>();
        player.SortingGroup = group;
        player.SetLayer(12);
        var leaf = new GameObject(rig.Runtime, "leaf");
        var go = new GameObject(rig.Runtime, "entry");
        go.SetActive(false);
        var entry = go.AddComponent<BattleSceneDecorationEnterDoor>();
        MechanicsRig.Set(entry, "_door", leaf.Transform);
        MechanicsRig.Set(entry, "_openY", 2.5f);
        go.SetActive(true);
        rig.Frames();

        rig.Start();
        Assert.True(player.GetState(UnitStateType.IsStunned));
        Assert.Equal(-11, group.SortingOrder);
        rig.Seconds(0.3f);
        End(rig);
        rig.Seconds(0.3f);
        Assert.False(entry.IsOpen);
        Assert.Equal(-11, group.SortingOrder);

        rig.Seconds(0.3f);
        Assert.True(entry.IsOpen);
        Assert.False(player.GetState(UnitStateType.IsStunned));
        Assert.Equal(30, group.SortingOrder);
        Assert.Equal(2.5f, leaf.Transform.LocalPosition.Y, 3);

        // Closing after a second; a later event changes nothing.
        rig.Seconds(1.6f);
        Assert.Equal(0f, leaf.Transform.LocalPosition.Y, 3);
        // The door has already run its course, so this event must neither lift the leaf nor stun
        // the player again.
        End(rig);
        rig.Seconds(0.3f);
        Assert.Equal(0f, leaf.Transform.LocalPosition.Y, 3);
        Assert.False(player.GetState(UnitStateType.IsStunned));
    }
}
