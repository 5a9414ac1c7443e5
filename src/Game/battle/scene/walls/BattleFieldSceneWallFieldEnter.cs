namespace Duskwater.Ironvale;

/// <summary>Marks the wall piece a level is entered through; no behaviour of its own.</summary>
public class BattleFieldSceneWallFieldEnter : BattleFieldSceneWall
{
}
