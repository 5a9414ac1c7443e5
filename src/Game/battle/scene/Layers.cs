namespace Duskwater.Ironvale;

/// <summary>The physics layers of a battle; level documents, probes and queries use these numbers.</summary>
public static class Layers
{
    public const int WallSolid = 10;
    public const int Wall = 11;
    public const int Link = 12;
    public const int StairHelper = 13;

    /// <summary>Triggers that stop enemy shots: shots find their own hits by ray, so these sit where the rays look.</summary>
    public const int AmmoShield = 18;
    public const int Trigger = 19;
    public const int Unit = 20;
    public const int FieldObject = 21;
    public const int AmmoSolid = 22;
    public const int Ammo = 23;
    public const int UnitTargetVision = 24;
    public const int UnitEnvironmentVision = 25;
    public const int Effects = 26;
    public const int EffectsSolid = 27;
    public const int DamageTrigger = 28;

    /// <summary>The mask of one layer, for physics queries.</summary>
    public static int Mask(int layer) => 1 << layer;

    /// <summary>The mask of several layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
            mask |= 1 << layer;
        return mask;
    }
}
