using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The projectiles still flying on the field: fired and not yet ended (a fading one no longer counts).</summary>
public static class ProjectilesInFlight
{
    /// <summary>Searches the scene, so call it now and then, not every frame.</summary>
    public static int Count(GameRuntime runtime)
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
