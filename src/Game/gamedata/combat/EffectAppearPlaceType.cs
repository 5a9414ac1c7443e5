namespace Duskwater.Ironvale;

/// <summary>Where an effect appears or moves to.</summary>
public enum EffectAppearPlaceType
{
    Target = 0,
    Self = 1,
    CurrentPosition = 2,
}
