using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A background wall piece: its source object, the mesh drawn and the mesh its collider is made from.</summary>
public sealed class BattleFieldEditorFieldItemBackgroundWall : BattleFieldEditorFieldItem
{
    public GameObject? SourceObject;

    public MeshRenderer? MeshRender;

    public MeshRenderer? MeshCollider;

    /// <summary>Draws the wall with the material, shared with every piece holding it.</summary>
    public void SetMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (MeshRender is not null)
            MeshRender.Material = material;
    }
}
