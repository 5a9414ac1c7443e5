namespace Duskwater.Ironvale;

/// <summary>What an ability needs before it is offered.</summary>
public enum AbilitiesRequirementsType
{
    None = 0,
    Pet = 1,
}
