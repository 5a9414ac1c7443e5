using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The reference tables of the interface and the battle: sprites and colours by enumeration, the player's
/// animation sets and the health-bar templates. One per runtime (<see cref="GameContext.References"/>), filled on first use.
/// </summary>
public sealed class DataReferences
{
    public DataReferencesPlayer PlayerData = new();
    public DataReferencesSprites SpriteData = new();
    public DataReferencesColors ColorsData = new();
    public DataReferencesBattleScene BattleSceneData = new();

    /// <summary>The tables of the runtime current on this thread.</summary>
    public static DataReferences Current => GameContext.Current.References;

    /// <summary>The tables of a runtime; the sprites are read from the content the first time.</summary>
    public static DataReferences Of(GameRuntime runtime) => GameContext.Of(runtime).References;
}
