namespace Duskwater.Ironvale;

/// <summary>Countable profile features.</summary>
public enum ProfileFeaturesType
{
    Resurrection = 0,
}
