using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Gives a sprite mask its material when it starts (the window units rise out of).</summary>
public sealed class BattleSceneSpriteMask : Component
{
    private SpriteMask? _spriteMask;
    private Material? _maskMaterial;

    public SpriteMask? SpriteMask { get => _spriteMask; set => _spriteMask = value; }

    public Material? MaskMaterial { get => _maskMaterial; set => _maskMaterial = value; }

    protected override void Start()
    {
        if (_spriteMask is not null)
            _spriteMask.Material = _maskMaterial;
    }
}
