namespace Duskwater.Ironvale;

/// <summary>A door piece: sorted on the "Field" layer and put on the trigger layer, where units meet it.</summary>
public sealed class BattleFieldEditorDoor : BattleFieldEditorFieldItem
{
    public override void Refresh()
    {
        base.Refresh();
        GameObject.Layer = Layers.Trigger;
    }
}
