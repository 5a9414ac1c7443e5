using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A projectile; its weapon's record keys its pool.</summary>
public class BattleSceneAmmo : Component
{
    /// <summary>The record of the weapon that fired it.</summary>
    public Static.Weapon? Data;

    /// <summary>The mover that carries it (template data).</summary>
    public BattleSceneMove? Move;
}
