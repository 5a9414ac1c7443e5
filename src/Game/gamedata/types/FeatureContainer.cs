namespace Duskwater.Ironvale.Static;

/// <summary>An amount of one profile feature (free resurrections).</summary>
public sealed class FeatureContainer
{
    public ProfileFeaturesType Type;
    public int Amount;

    public FeatureContainer()
    {
    }

    public FeatureContainer(ProfileFeaturesType type, int amount)
    {
        Type = type;
        Amount = amount;
    }
}
