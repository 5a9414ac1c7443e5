namespace Duskwater.Ironvale;

/// <summary>Fixed values of the guided tutorial.</summary>
public static class TutorialConstains
{
    /// <summary>The item every chest opened during the tutorial's chest step gives one card of.</summary>
    public const string GarantChestItem = "item_weapon_submachine_gun";
}
