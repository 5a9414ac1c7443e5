using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// Makes and keeps the battle's effects, one pool per effect id. Every <c>InstantEffect</c> form
/// returns the effect set up and initialised, or null (with one error line) when the id or its
/// template is unknown.
/// </summary>
public interface IBattleSceneEffectFactory
{
    void Initialize();

    void Clear();

    void ToPool(BattleSceneEffect effect);

    BattleSceneEffect? FromPool(string id);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place, BattleSceneEntity? target);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, Static.Effect data, Vector3 currentPlace, Vector3 place, DamageModuleHandlerTrigger? target);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 place);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place, DamageModuleHandlerTrigger? target);

    BattleSceneEffect? InstantEffect(BattleSceneUnit owner, string id, Vector3 currentPlace, Vector3 place, BattleSceneEntity? target);
}
