namespace Duskwater.Ironvale;

/// <summary>Kind of stage.</summary>
public enum StageType
{
    Usual = 0,
    Tutorial = 1,
    Test = 2,
    Promo = 3,
}
