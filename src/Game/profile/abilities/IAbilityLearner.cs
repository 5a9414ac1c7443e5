namespace Duskwater.Ironvale;

/// <summary>What the in-run ability choice needs to know of the unit that would learn an ability.</summary>
public interface IAbilityLearner
{
    /// <summary>The record of the weapon the unit holds now; null when it holds none.</summary>
    Static.Weapon? CurrentWeaponData { get; }

    /// <summary>
    /// The pets the unit's pets module reports; null when the unit has no pets module (looking the
    /// module up logs that it is missing).
    /// </summary>
    int? PetCount { get; }
}
