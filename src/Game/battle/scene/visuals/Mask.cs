using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Puts the materials of the mesh renderers under its object into render queues by slot (a queue of
/// 3000 or more draws in the transparent pass, below it in the opaque one). Each renderer gets its
/// own copies, so templates sharing a material are not changed.
/// </summary>
public sealed class Mask : Component
{
    public const int TransparentFrom = 3000;

    /// <summary>Kept for templates; not read.</summary>
    public int[] RenderQueues = [];

    public int[] m_queues = [TransparentFrom];

    /// <summary>The render queue a queue number maps to.</summary>
    public static RenderQueue QueueOf(int queue) => queue >= TransparentFrom ? RenderQueue.Transparent : RenderQueue.Opaque;

    protected override void Awake()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            var materials = renderer.Materials.Select(m => m.Clone()).ToList();
            for (var j = 0; j < materials.Count && j < m_queues.Length; j++)
                materials[j].Queue = QueueOf(m_queues[j]);
            renderer.SetMaterials(materials);
        }
    }
}
