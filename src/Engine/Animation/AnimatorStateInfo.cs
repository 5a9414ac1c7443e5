namespace Duskwater.Engine;

/// <summary>
/// A state as it plays on one layer. <see cref="NormalizedTime"/> counts whole loops: 2.25 is a quarter
/// into the third time through. <see cref="Length"/> is the seconds one pass takes at the state's speed.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;

    public bool IsTag(string tag) => Tag == tag;
}
