namespace Duskwater.Ironvale;

/// <summary>When an effect goes away.</summary>
public enum EffectDestroyType
{
    Unlimited = 0,
    Collide = 1,
    Timer = 2,
    Use = 3,
}
