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

    /// <summary>
    /// Puts new particles of <paramref name="id"/> into its pool until it holds <paramref name="count"/> idle
    /// ones, so a fight that needs that many at once takes them from the pool rather than building them.
    /// </summary>
    public void Reserve(string id, int count)
    {
        ArgumentNullException.ThrowIfNull(id);
        var path = _path + id;
        var resources = _controller.Runtime.Resources;
        if (!resources.Exists<Prefab>(path))
        {
            Log.Error($"Particle \"{id}\": no template \"{path}\".");
            return;
        }
        var pool = _pool.Get(id);
        var template = resources.Load<Prefab>(path)!;
        while (pool.PoolSize < count && _pool.Make<BattleSceneParticle>(template, null, "Particle " + id) is { } particle)
            pool.ToPool(particle);
    }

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
