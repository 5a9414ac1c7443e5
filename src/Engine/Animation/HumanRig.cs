namespace Duskwater.Engine;

/// <summary>
/// Which named bone of a rig plays each humanoid part. Parts not mapped are looked for under their own
/// name ("LeftHand", "Head"), so a rig whose bones carry those names needs no rig at all.
/// </summary>
public sealed class HumanRig
{
    private readonly Dictionary<HumanBodyBones, string> _names = [];

    public HumanRig Map(HumanBodyBones bone, string boneName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(boneName);
        _names[bone] = boneName;
        return this;
    }

    public string BoneName(HumanBodyBones bone) => _names.TryGetValue(bone, out var n) ? n : bone.ToString();
}
