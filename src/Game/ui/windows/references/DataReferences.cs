using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The reference tables of the interface and the battle: sprites and colours by enumeration, the player's
/// animation sets and the health-bar templates. One per runtime, filled on first use.
/// </summary>
public sealed class DataReferences
{
    public DataReferencesPlayer PlayerData = new();
    public DataReferencesSprites SpriteData = new();
    public DataReferencesColors ColorsData = new();
    public DataReferencesBattleScene BattleSceneData = new();

    /// <summary>The tables of the runtime current on this thread.</summary>
    public static DataReferences Current =>
        Of(GameRuntime.Current ?? throw new InvalidOperationException("The reference tables need a runtime current on this thread."));

    /// <summary>The tables of a runtime; the sprites are read from the content the first time.</summary>
    public static DataReferences Of(GameRuntime runtime)
    {
        var data = runtime.GetService<DataReferences>();
        if (data is null)
            runtime.SetService(data = new DataReferences { SpriteData = DataReferencesSprites.Load(runtime.Resources) });
        return data;
    }
}
