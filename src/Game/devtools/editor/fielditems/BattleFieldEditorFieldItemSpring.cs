namespace Duskwater.Ironvale;

/// <summary>A spring piece: sorted on the "Field" layer and put on the trigger layer, where units meet it.</summary>
public sealed class BattleFieldEditorFieldItemSpring : BattleFieldEditorFieldItem
{
    public override void Refresh()
    {
        base.Refresh();
        GameObject.Layer = Layers.Trigger;
    }
}
