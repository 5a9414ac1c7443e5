using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// One renderer part of a unit's body: switched on and off with the unit and given the material
/// overlays of the effects on it. Its renderers are the mesh renderers at and below its object.
/// </summary>
public class BattleSceneUnitPart : Component
{
    private readonly List<MeshRenderer> _renderers = [];
    private bool _collected;

    public BattleSceneController? Controller { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            Collect();
            return _renderers;
        }
    }

    public virtual void Initialize(BattleSceneController? controller) => Controller = controller;

    public void Activate() => GameObject.SetActive(true);

    public void Deactivate() => GameObject.SetActive(false);

    public void AddMaterial(Material material)
    {
        foreach (var renderer in Renderers)
            renderer.AddMaterial(material);
    }

    public void RemoveMaterial(string name)
    {
        foreach (var renderer in Renderers)
            renderer.RemoveMaterial(name);
    }

    private void Collect()
    {
        if (_collected)
            return;
        _collected = true;
        _renderers.AddRange(GetComponentsInChildren<MeshRenderer>(true));
    }
}
