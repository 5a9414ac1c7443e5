using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public partial class BattleSceneEffect
{
    /// <summary>A floating battle text on <paramref name="on"/>; nothing outside a battle that shows texts.</summary>
    protected void ShowText(GameObject on, string text, Color color, float size, float shake, bool outline) =>
        Battle?.Get<IBattleTextView>()?.Initialize(on, text, color, size, shake, outline);

    /// <summary>A battle text thrown from <paramref name="on"/> along <paramref name="direction"/>.</summary>
    protected void ShowText(GameObject on, Vector3 direction, string text, Color color, float size, float shake, bool outline) =>
        Battle?.Get<IBattleTextView>()?.Initialize(on, direction, text, color, size, shake, outline);

    protected static void PlaySound(string id) => AudioManager.Instance?.PlayOneShot(id);

    /// <summary>
    /// The units whose hit boxes lie within <paramref name="radius"/> of <paramref name="at"/> on a team
    /// other than the owner's, each once, in the order the physics query gives them.
    /// </summary>
    protected List<BattleSceneEntity> GatherEnemies(Vector3 at, float radius)
    {
        var list = new List<BattleSceneEntity>();
        var team = Owner?.Team ?? -1;
        foreach (var collider in Runtime.Physics.OverlapSphere(at, radius, Layers.Mask(Layers.DamageTrigger), QueryTriggerInteraction.Collide))
        {
            var hitBox = collider.GetComponent<DamageModuleHandlerTrigger>();
            if (hitBox?.Owner is not { } unit || hitBox.Team == team || list.Contains(unit))
                continue;
            list.Add(unit);
        }
        return list;
    }

    /// <summary>The record named by a text attribute, or null when it names none.</summary>
    protected Static.Effect? EffectAttribute(AttributeType type)
    {
        var id = StringAttribute(type);
        return id.Length == 0 ? null : EffectProvider.Instance.GetItem(id);
    }

    /// <summary>Whether the unit is missing, destroyed or dead.</summary>
    protected static bool IsGone(BattleSceneEntity? unit) => unit is null || !IsAlive(unit) || unit.GetState(UnitStateType.IsDead);

    /// <summary>Drops the bus subscriptions made with <c>Listen</c> now, for effects that stop listening when they end.</summary>
    protected void StopBusListens() => ReleaseListens();
}
