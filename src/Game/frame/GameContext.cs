using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The per-runtime state of the game that lives longer than one scene. Holds the battle in progress
/// (<see cref="Battle"/>); the start-up's composition root fills the rest. Main thread only.
/// </summary>
public sealed class GameContext
{
    /// <summary>A seed given on the command line (--seed N, debug builds): every battle then uses it, so it can be replayed.</summary>
    public int? FixedBattleSeed { get; set; }

    /// <summary>The battle in progress, or null.</summary>
    public BattleScope? Battle { get; private set; }

    /// <summary>The runtime's context, created on first use.</summary>
    public static GameContext Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var context = runtime.GetService<GameContext>();
        if (context is null)
        {
            context = new GameContext();
            runtime.SetService(context);
        }
        return context;
    }

    /// <summary>
    /// Begins a battle: ends one still in progress, then makes the new scope with <paramref name="seed"/>,
    /// else the fixed seed, else a seed drawn from <paramref name="runtime"/>'s source. The seed is
    /// logged so a battle can be replayed.
    /// </summary>
    public BattleScope BeginBattle(GameRuntime runtime, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        EndBattle();
        var chosen = seed ?? FixedBattleSeed ?? runtime.Random.Range(0, int.MaxValue);
        Log.Info("Battle seed " + chosen.ToString(CultureInfo.InvariantCulture));
        Battle = new BattleScope(chosen);
        return Battle;
    }

    /// <summary>Ends the battle in progress, if any: releases everything it holds.</summary>
    public void EndBattle()
    {
        var battle = Battle;
        Battle = null;
        battle?.Dispose();
    }
}
