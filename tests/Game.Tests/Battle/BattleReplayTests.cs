/*
 * Runs a small scripted battle in a TestRuntime and compares the text logs it leaves. Register
 * builds a scene with a BattleSceneController and a Skirmish, and Run loads it under a chosen
 * seed, steps it 120 frames and hands back the Skirmish's lines. The seed and worker offset are
 * set on the GameContext before the scene loads. Skirmish draws its numbers from the BattleScope's
 * one random source, so the order of draws is part of what must repeat.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle;

/// <summary>
/// A seeded battle repeats exactly: a scripted skirmish draws its spawns and hits from the battle's
/// random source and aims through worker tasks, which a replay delivers at a fixed frame.
/// </summary>
public class BattleReplayTests
{
    private const string SceneName = "replay-battle";

    [Fact]
    public void SameSeedAndInputs_GiveTheSameLogOfSpawnsAndHits()
    {
        var first = Run(42);
        var second = Run(42);

        Assert.Equal(first, second);
        // Two empty logs would be equal too, so the run must contain hits and deaths for the
        // comparison to mean anything, and seed 43 must change the log.
        Assert.Contains(first, l => l.Contains(" hit ", StringComparison.Ordinal));
        Assert.Contains(first, l => l.Contains(" death ", StringComparison.Ordinal));
        Assert.NotEqual(first, Run(43));
    }

    [Fact]
    public void Battle_EndsWithItsScene_AndLogsItsSeed()
    {
        using var t = new TestRuntime();
        GameContext.Of(t.Runtime).FixedBattleSeed = 7;
        Register(t.Runtime);
        t.Runtime.Scenes.LoadNow(SceneName);
        var battle = BattleScope.Current!;
        Assert.Equal(7, battle.Seed);
        Assert.True(t.Log.Contains("Battle seed 7"));
        t.Step(30);
        Assert.NotEmpty(battle.Registry<Foe>().Items);

        // The battle reference is kept across the scene change, so the disposed scope and its
        // emptied registry can still be inspected once Current is null.
        t.Runtime.Scenes.LoadNow(SceneManager.ClearScene);
        t.Step();

        Assert.Null(BattleScope.Current);
        Assert.True(battle.IsDisposed);
        Assert.Empty(battle.Registry<Foe>().Items);
    }

    private static List<string> Run(int seed)
    {
        using var t = new TestRuntime();
        var context = GameContext.Of(t.Runtime);
        context.FixedBattleSeed = seed;
        // A worker's real finishing time varies from run to run, so its result is pinned to a
        // fixed frame offset. Without that, hits would take their random draws at different points
        // and the logs would drift apart.
        context.WorkerFrameOffset = 2;
        Register(t.Runtime);
        t.Runtime.Scenes.LoadNow(SceneName);
        var skirmish = t.Runtime.FindObjectOfType<Skirmish>()!;
        t.Step(120);
        return [.. skirmish.Lines];
    }

    private static void Register(GameRuntime runtime)
    {
        // ClearScene is added only where the runtime lacks it, and the test that ends the battle
        // needs it to load.
        if (!runtime.Scenes.Exists(SceneManager.ClearScene))
            runtime.Scenes.Register(SceneManager.ClearScene, _ => { });
        runtime.Scenes.Register(SceneName, _ =>
        {
            var root = new GameObject("Battle");
            root.AddComponent<BattleSceneController>();
            root.AddComponent<Skirmish>();
        });
    }

    private sealed class Foe(int id, int health)
    {
        public int Id { get; } = id;

        public int Health { get; set; } = health;
    }

    /// <summary>Spawns foes at random and, every fifth frame, aims at the weakest through a worker and hits it.</summary>
    private sealed class Skirmish : Component
    {
        private int _next;

        public List<string> Lines { get; } = [];

        /// <summary>
        /// A frame takes one draw to decide on a spawn and a second for health only if the first is
        /// below 3. Adding or reordering a draw here shifts the numbers that follow.
        /// </summary>
        protected override void Update()
        {
            var battle = BattleScope.Current!;
            var frame = Runtime.Clock.FrameCount;
            var foes = battle.Registry<Foe>();
            if (battle.Random.Range(0, 10) < 3)
            {
                var foe = new Foe(++_next, battle.Random.Range(5, 20));
                foes.Add(foe);
                Lines.Add($"{frame} spawn {foe.Id} hp {foe.Health}");
            }
            if (frame % 5 != 0 || foes.Items.Count == 0)
                return;
            var targets = foes.Snapshot();
            // The worker writes this captured variable and the callback reads it on delivery. On
            // equal health MinBy keeps the first in snapshot order, so ties repeat as well.
            Foe? aimed = null;
            // The aim is worked out off the frame, as a path search is; its result lands when the worker delivers.
            ThreadHelper.StartAsync(() => aimed = targets.MinBy(f => f.Health), _ => Hit(battle, aimed), 5, true);
        }

        private void Hit(BattleScope battle, Foe? foe)
        {
            var foes = battle.Registry<Foe>();
            // A foe may have left the registry between aiming and delivery. Returning before the
            // damage draw means a lost shot uses up no random number.
            if (foe is null || !foes.Contains(foe))
                return;
            var damage = battle.Random.Range(1, 12);
            foe.Health -= damage;
            var frame = Runtime.Clock.FrameCount;
            Lines.Add($"{frame} hit {foe.Id} for {damage}");
            if (foe.Health > 0)
                return;
            foes.Remove(foe);
            Lines.Add($"{frame} death {foe.Id}");
        }
    }
}
