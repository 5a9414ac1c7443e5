namespace Duskwater.Ironvale;

/// <summary>The wait rule shared by the repeaters.</summary>
public static class Repeater
{
    /// <summary>The next wait: the delay plus a draw in [-randomDelay, randomDelay], or 1 s when that is not above 0.</summary>
    public static float NextDelay(float delay, float randomDelay, float draw01)
    {
        var wait = delay + (draw01 * 2f - 1f) * randomDelay;
        return wait > 0f ? wait : 1f;
    }
}
