namespace Duskwater.Ironvale;

/// <summary>A saw piece: sorted on the "Field" layer and put on the trigger layer, where units meet it.</summary>
public sealed class BattleFieldEditorFieldItemSaw : BattleFieldEditorFieldItem
{
    public override void Refresh()
    {
        base.Refresh();
        GameObject.Layer = Layers.Trigger;
    }
}
