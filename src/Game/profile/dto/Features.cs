namespace Duskwater.Ironvale.Dto;

/// <summary>The saved features: one amount per feature kind, keyed by its name (the key keeps the wallet's name).</summary>
public sealed class Features
{
    public Dictionary<ProfileFeaturesType, long>? Currency;

    public Features()
    {
    }

    public Features(Core.Features features)
    {
        ArgumentNullException.ThrowIfNull(features);
        Currency = new Dictionary<ProfileFeaturesType, long>(features.FeaturesList);
    }
}
