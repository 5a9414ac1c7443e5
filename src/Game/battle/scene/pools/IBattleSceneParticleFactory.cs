using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>Makes and keeps the battle's short-lived particles, one pool per particle id.</summary>
public interface IBattleSceneParticleFactory
{
    void Initialize();

    bool ToPool(BattleSceneParticle particle);

    void Clear();

    BattleSceneParticle? FromPool(string id);

    BattleSceneParticle? InstantParticle(string id, Vector3 position);
}
