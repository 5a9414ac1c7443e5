namespace Duskwater.Ironvale;

/// <summary>
/// The player's own invincibility (its abilities' shield): the same ticks and renewal as
/// <see cref="BattleSceneEffectDamageImmunity"/>, under the class name its rows use.
/// </summary>
public class BattleSceneEffectPlayerInvulnerable : BattleSceneEffectDamageImmunity
{
}
