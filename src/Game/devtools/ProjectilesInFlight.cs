using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The projectiles still flying on the field: fired and not yet ended (a fading one no longer counts).</summary>
public static class ProjectilesInFlight
{
    /// <summary>The battle's own count, free to read every frame; 0 with no battle.</summary>
    public static int Count(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return GameContext.Of(runtime).Battle?.Get<IBattleSceneAmmoFactory>() is BattleSceneAmmoFactory factory ? factory.InFlight : 0;
    }

    /// <summary>Searches the scene, so call it now and then, not every frame; the count above should always agree.</summary>
    public static int Search(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var count = 0;
        foreach (var ammo in runtime.FindObjectsOfType<BattleSceneAmmo>())
        {
            if (ammo.IsInitialized && !ammo.IsDestroyed)
                count++;
        }
        return count;
    }
}
