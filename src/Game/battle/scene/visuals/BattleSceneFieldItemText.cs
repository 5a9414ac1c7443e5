using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Holds a text standing on the field.</summary>
public sealed class BattleSceneFieldItemText : Component
{
    private WorldText? _text;

    public WorldText? Text { get => _text; set => _text = value; }
}
