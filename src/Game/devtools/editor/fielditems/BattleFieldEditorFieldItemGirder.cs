using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Marks a girder piece for the level tools; it carries nothing of its own.</summary>
public sealed class BattleFieldEditorFieldItemGirder : Component
{
}
