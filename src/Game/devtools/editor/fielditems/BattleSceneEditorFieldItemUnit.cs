namespace Duskwater.Ironvale;

/// <summary>A unit marker: only the shared sorting set-up.</summary>
public sealed class BattleSceneEditorFieldItemUnit : BattleFieldEditorFieldItem
{
}
