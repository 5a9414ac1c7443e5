namespace Duskwater.Engine.Tweens;

public enum RotateMode
{
    /// <summary>The shortest way to the end angles (never more than 180 degrees per axis).</summary>
    Fast,

    /// <summary>Through the angle values as given, so 720 turns twice.</summary>
    FastBeyond360,
}
