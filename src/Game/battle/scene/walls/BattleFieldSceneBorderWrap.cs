using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A level border that notes the units passing through it; nothing reads the list yet.</summary>
public class BattleFieldSceneBorderWrap : BattleFieldSceneWall
{
    public List<BattleSceneUnit> PassedItems = [];

    /// <summary>The border on the other side (scene data; not used).</summary>
    public BattleFieldSceneWall? ConnectedBorder;

    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelContacts.UnitOn(other) is { } unit)
            PassedItems.Add(unit);
    }
}
