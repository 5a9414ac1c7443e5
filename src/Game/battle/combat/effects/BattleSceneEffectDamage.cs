namespace Duskwater.Ironvale;

/// <summary>A damage figure carried by a template; the effect itself does nothing.</summary>
public class BattleSceneEffectDamage : BattleSceneEffect
{
    private int _damage;

    public int Damage { get => _damage; set => _damage = value; }
}
