using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Data of the level editor: the square it draws grid cells with.</summary>
public sealed class DataReferencesBattleSceneEditor
{
    public Sprite? GraphSquad;
}
