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

    private HumanBodyBones? _part;
    private string? _explodeBlood;

    public BattleSceneController? Controller { get; private set; }

    /// <summary>Which body part the piece is; deaths look for the Head.</summary>
    public HumanBodyBones? Part { get => _part; set => _part = value; }

    /// <summary>The blood-burst particle's id, or none for a piece that does not burst.</summary>
    public string? ExplodeBlood { get => _explodeBlood; set => _explodeBlood = value; }

    public MeshRenderer? Render => Renderers.Count > 0 ? Renderers[0] : null;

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

    /// <summary>Hides the piece in a burst of blood, in front of the level; a piece with no burst stays as it is.</summary>
    public void Explode()
    {
        if (string.IsNullOrEmpty(_explodeBlood))
            return;
        Deactivate();
        var at = Transform.Position;
        if (Controller?.ParticlesFactory?.InstantParticle(_explodeBlood, new System.Numerics.Vector3(at.X, at.Y, -2f)) is { } particle)
            particle.Transform.Rotation = Transform.LookRotation(System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitZ);
    }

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
