using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A projectile; its weapon's record keys its pool, and the mover on its object carries it.</summary>
public class BattleSceneAmmo : Component
{
    private BattleSceneMove? _moveModule;
    private GameObject? _bullet;

    /// <summary>The record of the weapon that fired it.</summary>
    public Static.Weapon? Data;

    /// <summary>The firing unit.</summary>
    public BattleSceneUnit? Owner;

    /// <summary>The mover on the same object (template data).</summary>
    public BattleSceneMove? ModuleMove { get => _moveModule; set => _moveModule = value; }

    /// <summary>The visible body (template data).</summary>
    public GameObject? Bullet { get => _bullet; set => _bullet = value; }
}
