using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The marker over the player's aim; keeps the weapon the unit held when it was set up.</summary>
public sealed class BattleScenePlayerTarget : Component
{
    private BattleSceneWeapon? _weapon;

    public BattleSceneWeapon? Weapon => _weapon;

    public void Initialize(BattleSceneUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        _weapon = unit.Weapon;
    }
}
