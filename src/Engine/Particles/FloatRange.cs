namespace Duskwater.Engine;

/// <summary>A value drawn uniformly between two ends (both included) each time one is needed; equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant)
    {
    }

    public static implicit operator FloatRange(float constant) => new(constant);

    public float Draw(RandomSource random) => Max <= Min ? Min : random.Range(Min, Max);

    /// <summary>Both ends multiplied by a factor.</summary>
    public FloatRange Scaled(float factor) => new(Min * factor, Max * factor);
}
