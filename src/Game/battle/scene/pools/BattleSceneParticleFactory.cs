using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The battle's short-lived particles, pooled by particle id; each returns itself when its time is up.</summary>
public sealed class BattleSceneParticleFactory : IBattleSceneParticleFactory
{
    private readonly string _path = "Prefabs/BattleScene/particles/";
    private readonly BattleSceneController _controller;
    private readonly PoolMap _pool;

    public BattleSceneParticleFactory(BattleSceneController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        _pool = new PoolMap(controller.Runtime, "pool_particles");
    }

    public void Initialize()
    {
    }

    public bool ToPool(BattleSceneParticle particle)
    {
        ArgumentNullException.ThrowIfNull(particle);
        _pool.Get(particle.Id).ToPool(particle);
        return true;
    }

    public void Clear() => _pool.Clear();

    public BattleSceneParticle? FromPool(string id) => _pool.Take<BattleSceneParticle>(id);

    public BattleSceneParticle? InstantParticle(string id, Vector3 position)
    {
        var particle = FromPool(id);
        if (particle is null)
        {
            var resources = _controller.Runtime.Resources;
            var path = _path + id;
            if (!resources.Exists<Prefab>(path))
            {
                Log.Error($"Particle \"{id}\": no template \"{path}\".");
                return null;
            }
            particle = _pool.Make<BattleSceneParticle>(resources.Load<Prefab>(path)!, null, "Particle " + id);
            if (particle is null)
                return null;
        }
        particle.Initialize(_controller);
        particle.Transform.Position = position;
        return particle;
    }
}
